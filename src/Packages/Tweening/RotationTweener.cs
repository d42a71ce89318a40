/*
 * Startup captures the two ends of the turn, and Render blends between them and writes through
 * Set. The mode picks which pair of fields is in use: startE and endE for Euler angles, startQ and
 * endQ for quaternions. MakeFrom can fix the ends earlier, in which case Startup leaves them
 * alone.
 */
using System.Numerics;
using Engine.Physics;

namespace Packages.Tweening;

/// <summary>
/// Turns a transform the shortest way, or through its Euler angles to go beyond 360°. With a rigid
/// body it turns the body's world rotation through its kinematic rotation, so the physics step turns it.
/// </summary>
internal sealed class RotationTweener : TweenCore, IRelativeTween
{
    internal Transform transform = null!;
    internal Rigidbody? body;
    internal bool local;
    internal RotateMode mode;
    internal Vector3 endEuler;
    internal Quaternion? endRotation;
    private Quaternion startQ, endQ;
    private Vector3 startE, endE;
    private bool relative, startFixed;

    public void SetRelative(bool value) => relative = value;

    /// <summary>
    /// The body wins over the transform, and local matters only without a body; Set follows the
    /// same order, so reads and writes share one space.
    /// </summary>
    private Quaternion Current => body is not null ? body.Rotation : local ? transform.LocalRotation : transform.Rotation;

    private void Set(Quaternion q)
    {
        if (body is not null)
        {
            if (body.IsAlive) body.MoveRotation(q);
            return;
        }
        if (!transform.IsAlive) return;
        if (local) transform.LocalRotation = q;
        else transform.Rotation = q;
    }

    protected override void Startup()
    {
        // MakeFrom has already stored both ends and moved the object, so reading it again would
        // lose them.
        if (startFixed) return;
        startQ = Current;
        startE = Quat.ToEuler(startQ);
        if (mode == RotateMode.FastBeyond360)
        {
            // Angles are added without wrapping: a start yaw of 90 with an offset of 360 ends at
            // 450, a full turn. endRotation plays no part in this mode.
            endE = relative ? startE + endEuler : endEuler;
        }
        else
        {
            var target = endRotation ?? Quat.Euler(endEuler);
            // Multiplying on the right applies the offset about the start orientation's own axes.
            endQ = relative ? startQ * target : target;
        }
    }

    protected override void Render(long loop, float fraction)
    {
        float k = Eased(fraction);
        // Neither blend clamps k, so back and elastic eases swing past the ends.
        Set(mode == RotateMode.FastBeyond360
            ? Quat.Euler(Vector3.Lerp(startE, endE, k))
            : Quaternion.Normalize(Quaternion.Slerp(startQ, endQ, k)));
    }

    /// <summary>
    /// Makes the given rotation the start and the present one the end, then shows the start at once
    /// instead of waiting for the first Render.
    /// </summary>
    internal override void MakeFrom(bool fromRelative)
    {
        var current = Current;
        var currentE = Quat.ToEuler(current);
        if (mode == RotateMode.FastBeyond360)
        {
            startE = fromRelative ? currentE + endEuler : endEuler;
            endE = currentE;
            Set(Quat.Euler(startE));
        }
        else
        {
            var target = endRotation ?? Quat.Euler(endEuler);
            startQ = fromRelative ? current * target : target;
            endQ = current;
            Set(startQ);
        }
        startFixed = true;
    }

    internal override void Reset()
    {
        base.Reset();
        transform = null!;
        body = null;
        // A startFixed left set would make the next Startup keep stale ends.
        local = relative = startFixed = false;
        mode = RotateMode.Fast;
        endEuler = startE = endE = default;
        endRotation = null;
        startQ = endQ = Quaternion.Identity;
    }
}
