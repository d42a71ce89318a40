using System.Numerics;
using Engine.Physics;

namespace Packages.Tweening;

/// <summary>
/// Physics moves: tweens that drive a rigid body through its kinematic moves
/// (<see cref="Rigidbody.MovePosition"/>, <see cref="Rigidbody.MoveRotation"/>), so the body gets there
/// in the physics steps and pushes what it meets. Each frame's value is reached in the next step. The
/// body is the tween's target (<c>body.KillTweens()</c> ends them); the tween ends quietly when it is destroyed.
/// </summary>
public static class RigidbodyTweenExtensions
{
    /// <summary>Moves the body's world position.</summary>
    public static Tween TweenMove(this Rigidbody body, Vector3 endValue, float duration, bool snapping = false)
    {
        ArgumentNullException.ThrowIfNull(body);
        var core = Tweens.Manager.Spawn<BodyMoveTweener>(duration);
        core.body = body;
        core.target = body;
        core.endValue = endValue;
        core.snapping = snapping;
        return new Tween(core);
    }

    /// <summary>Turns the body's world rotation to <paramref name="endEulerDegrees"/>.</summary>
    public static Tween TweenRotate(this Rigidbody body, Vector3 endEulerDegrees, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotation(body, endEulerDegrees, null, duration, mode);

    public static Tween TweenRotate(this Rigidbody body, Quaternion endValue, float duration) =>
        Rotation(body, default, endValue, duration, RotateMode.Fast);

    private static Tween Rotation(Rigidbody body, Vector3 endEuler, Quaternion? endRotation, float duration, RotateMode mode)
    {
        ArgumentNullException.ThrowIfNull(body);
        var core = Tweens.Manager.Spawn<RotationTweener>(duration);
        core.transform = body.Transform;
        core.body = body;
        core.target = body;
        core.mode = mode;
        core.endEuler = endEuler;
        core.endRotation = endRotation;
        return new Tween(core);
    }
}
