using System.Numerics;

namespace Packages.Tweening;

/// <summary>
/// A punch: the value jumps towards start + punch and springs back with decaying swings, ending
/// exactly where it started.
/// </summary>
internal sealed class PunchTweener : TweenCore
{
    internal Transform? transform;
    internal TransformProperty property;
    internal Func<Vector3>? getter;
    internal Action<Vector3>? setter;
    internal Vector3 punch;
    internal int vibrato;
    internal float elasticity;
    private Vector3 origin;

    private Vector3 Read() => transform is null ? getter!() : property switch
    {
        TransformProperty.LocalPosition => transform.LocalPosition,
        TransformProperty.LocalEulerAngles => transform.LocalEulerAngles,
        _ => transform.LocalScale,
    };

    private void Write(Vector3 v)
    {
        if (transform is null) { setter!(v); return; }
        if (!transform.IsAlive) return;
        switch (property)
        {
            case TransformProperty.LocalPosition: transform.LocalPosition = v; break;
            case TransformProperty.LocalEulerAngles: transform.LocalEulerAngles = v; break;
            default: transform.LocalScale = v; break;
        }
    }

    protected override void Startup() => origin = Read();

    protected override void Render(long loop, float fraction) =>
        Write(origin + punch * Shape(Eased(fraction), vibrato, elasticity));

    /// <summary>
    /// The punch's swing at progress <paramref name="t"/>: full strength at the first peak, then
    /// <paramref name="vibrato"/> oscillations in all fading linearly to zero; the swings back past the
    /// start are scaled by <paramref name="elasticity"/>.
    /// </summary>
    public static float Shape(float t, int vibrato, float elasticity)
    {
        if (t <= 0f || t >= 1f) return 0f;
        float firstPeak = 0.25f / vibrato;
        float wave = MathF.Sin(2f * MathF.PI * vibrato * t);
        float envelope = t <= firstPeak ? 1f : (1f - t) / (1f - firstPeak);
        float v = wave * envelope;
        return v < 0f ? v * elasticity : v;
    }

    internal override void Reset()
    {
        base.Reset();
        transform = null;
        getter = null;
        setter = null;
        punch = origin = default;
        vibrato = 0;
        elasticity = 0f;
    }
}
