/*
 * Starts tweens that move, scale, turn or punch a transform. The public methods only choose a
 * property, an axis mask and an end value, then hand over to one of three private builders:
 * Vector, Rotation or Punch. A builder takes a core from the current run's TweenManager, fills in
 * its settings and wraps it in a Tween handle. The transform is not touched here; the manager's
 * frame update advances the core later, so settings chained at once on the returned handle, such
 * as a delay, apply before the first step.
 */
using System.Numerics;

namespace Packages.Tweening;

/// <summary>Tweens of a transform's position, scale and rotation. The transform is the tween's target.</summary>
public static class TransformTweenExtensions
{
    public static Tween TweenMove(this Transform transform, Vector3 endValue, float duration, bool snapping = false) =>
        Vector(transform, TransformProperty.Position, AxisMask.All, endValue, duration, snapping);
    /// <summary>
    /// The zeros for Y and Z are placeholders, because the X mask makes TransformTweener write back
    /// the transform's present Y and Z. From (2, 3, 4) with an endValue of 10 the tween ends at
    /// (10, 3, 4), and a TweenMoveY running beside it is not overwritten.
    /// </summary>
    public static Tween TweenMoveX(this Transform transform, float endValue, float duration, bool snapping = false) =>
        Vector(transform, TransformProperty.Position, AxisMask.X, new Vector3(endValue, 0, 0), duration, snapping);
    public static Tween TweenMoveY(this Transform transform, float endValue, float duration, bool snapping = false) =>
        Vector(transform, TransformProperty.Position, AxisMask.Y, new Vector3(0, endValue, 0), duration, snapping);
    public static Tween TweenMoveZ(this Transform transform, float endValue, float duration, bool snapping = false) =>
        Vector(transform, TransformProperty.Position, AxisMask.Z, new Vector3(0, 0, endValue), duration, snapping);

    public static Tween TweenLocalMove(this Transform transform, Vector3 endValue, float duration, bool snapping = false) =>
        Vector(transform, TransformProperty.LocalPosition, AxisMask.All, endValue, duration, snapping);
    public static Tween TweenLocalMoveX(this Transform transform, float endValue, float duration, bool snapping = false) =>
        Vector(transform, TransformProperty.LocalPosition, AxisMask.X, new Vector3(endValue, 0, 0), duration, snapping);
    public static Tween TweenLocalMoveY(this Transform transform, float endValue, float duration, bool snapping = false) =>
        Vector(transform, TransformProperty.LocalPosition, AxisMask.Y, new Vector3(0, endValue, 0), duration, snapping);
    public static Tween TweenLocalMoveZ(this Transform transform, float endValue, float duration, bool snapping = false) =>
        Vector(transform, TransformProperty.LocalPosition, AxisMask.Z, new Vector3(0, 0, endValue), duration, snapping);

    /// <summary>Tweens the local scale.</summary>
    public static Tween TweenScale(this Transform transform, Vector3 endValue, float duration) =>
        Vector(transform, TransformProperty.LocalScale, AxisMask.All, endValue, duration, false);
    /// <summary>
    /// The number is an end scale for all three axes, not a factor: with 2, a transform scaled (1,
    /// 3, 1) ends at (2, 2, 2), not (2, 6, 2).
    /// </summary>
    public static Tween TweenScale(this Transform transform, float endValue, float duration) =>
        Vector(transform, TransformProperty.LocalScale, AxisMask.All, new Vector3(endValue), duration, false);
    public static Tween TweenScaleX(this Transform transform, float endValue, float duration) =>
        Vector(transform, TransformProperty.LocalScale, AxisMask.X, new Vector3(endValue, 0, 0), duration, false);
    public static Tween TweenScaleY(this Transform transform, float endValue, float duration) =>
        Vector(transform, TransformProperty.LocalScale, AxisMask.Y, new Vector3(0, endValue, 0), duration, false);
    public static Tween TweenScaleZ(this Transform transform, float endValue, float duration) =>
        Vector(transform, TransformProperty.LocalScale, AxisMask.Z, new Vector3(0, 0, endValue), duration, false);

    /// <summary>Turns the world rotation to <paramref name="endEulerDegrees"/>.</summary>
    public static Tween TweenRotate(this Transform transform, Vector3 endEulerDegrees, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotation(transform, false, endEulerDegrees, null, duration, mode);
    /// <summary>
    /// The goal travels as the quaternion, so the Euler argument stays at default and the mode is
    /// fixed at Fast.
    /// </summary>
    public static Tween TweenRotate(this Transform transform, Quaternion endValue, float duration) =>
        Rotation(transform, false, default, endValue, duration, RotateMode.Fast);
    public static Tween TweenLocalRotate(this Transform transform, Vector3 endEulerDegrees, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotation(transform, true, endEulerDegrees, null, duration, mode);
    public static Tween TweenLocalRotate(this Transform transform, Quaternion endValue, float duration) =>
        Rotation(transform, true, default, endValue, duration, RotateMode.Fast);

    /// <summary>
    /// Punches the local scale towards scale + <paramref name="punch"/> and springs it back to where it
    /// started, with <paramref name="vibrato"/> oscillations; <paramref name="elasticity"/> (0…1) is how
    /// far the swings go back past the start.
    /// </summary>
    public static Tween TweenPunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(transform, TransformProperty.LocalScale, punch, duration, vibrato, elasticity);
    /// <summary>
    /// Drives the local position, whereas TweenMove drives the world one. A vibrato below 1 or a
    /// NaN elasticity throws; other elasticities are clamped, so 1.5 acts as 1.
    /// </summary>
    public static Tween TweenPunchPosition(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(transform, TransformProperty.LocalPosition, punch, duration, vibrato, elasticity);
    /// <summary>Punches the local Euler angles (degrees).</summary>
    public static Tween TweenPunchRotation(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(transform, TransformProperty.LocalEulerAngles, punch, duration, vibrato, elasticity);

    /// <summary>
    /// The property must be Position, LocalPosition or LocalScale, since TransformTweener treats
    /// any other value as scale.
    /// </summary>
    private static Tween Vector(Transform transform, TransformProperty property, AxisMask axes, Vector3 endValue, float duration, bool snapping)
    {
        // Checked before Spawn, which puts the core in the manager's running list at once;
        // throwing after it would leave an active tween without a transform. Spawn itself refuses
        // a negative or NaN duration before it takes a core.
        ArgumentNullException.ThrowIfNull(transform);
        var core = Tweens.Manager.Spawn<TransformTweener>(duration);
        core.transform = transform;
        // The manager finds the tween by its target in Kill and IsTweening, and ends it on its
        // next advance once the target is no longer alive.
        core.target = transform;
        core.property = property;
        core.axes = axes;
        core.endValue = endValue;
        core.snapping = snapping;
        return new Tween(core);
    }

    /// <summary>
    /// Euler callers pass null as endRotation and quaternion callers pass default as endEuler. Only
    /// the null tells them apart, as zero angles are a valid goal too.
    /// </summary>
    private static Tween Rotation(Transform transform, bool local, Vector3 endEuler, Quaternion? endRotation, float duration, RotateMode mode)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var core = Tweens.Manager.Spawn<RotationTweener>(duration);
        core.transform = transform;
        core.target = transform;
        core.local = local;
        core.mode = mode;
        core.endEuler = endEuler;
        core.endRotation = endRotation;
        return new Tween(core);
    }

    private static Tween Punch(Transform transform, TransformProperty property, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        ArgumentNullException.ThrowIfNull(transform);
        // SpawnPunch checks vibrato and elasticity before it spawns, so a refused call leaves
        // nothing running.
        var core = Tweens.SpawnPunch(punch, duration, vibrato, elasticity);
        core.transform = transform;
        core.target = transform;
        core.property = property;
        return new Tween(core);
    }
}
