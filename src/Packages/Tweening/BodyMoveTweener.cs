using System.Numerics;
using Engine.Physics;

namespace Packages.Tweening;

/// <summary>
/// Moves a rigid body through its kinematic move, so the physics step carries it (pushing what it
/// meets) instead of teleporting its transform.
/// </summary>
internal sealed class BodyMoveTweener : ValueTweener<Vector3>
{
    internal Rigidbody body = null!;

    protected override Vector3 Read() => body.Position;

    protected override void Write(Vector3 value)
    {
        if (body.IsAlive) body.MovePosition(value);
    }

    internal override void Reset()
    {
        base.Reset();
        body = null!;
    }
}
