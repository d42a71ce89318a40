using System.Numerics;
using Engine.Physics;
using Packages.Tweening;

namespace _Drenvik_.Scripts.Game.CableManagement;

/// <summary>Tweens that drive a body through the physics engine's kinematic moves.</summary>
internal static class BodyMoves
{
    /// <summary>Moves <paramref name="body"/> to <paramref name="target"/> in <paramref name="seconds"/>; ends quietly if the body goes.</summary>
    public static Tween Move(Rigidbody body, Vector3 target, float seconds) =>
        Tweens.To(() => body.Position, p => { if (body.IsAlive) body.MovePosition(p); }, target, seconds).SetTarget(body);
}
