using System.Numerics;
using Engine.Rendering;

namespace Packages.Tweening;

/// <summary>
/// The tweening library's entry point for the current engine run: value tweens, sequences,
/// delayed calls and killing. Transform tweens are extension methods (<c>transform.TweenMove</c>).
/// </summary>
public static class Tweens
{
    public static TweenManager Manager => TweenManager.For(Runtime.Current);

    /// <summary>The ease of tweens that set none (out-quad unless changed).</summary>
    public static Ease DefaultEase
    {
        get => Manager.DefaultEase;
        set => Manager.DefaultEase = value == Ease.Unset ? Ease.OutQuad : value;
    }

    public static int ActiveCount => Manager.ActiveCount;

    /// <summary>A new, empty sequence; it plays from the next tween update.</summary>
    public static Sequence Sequence() => new(Manager.Spawn<SequenceCore>(0f));

    /// <summary>
    /// Calls <paramref name="callback"/> after <paramref name="delay"/> seconds, counted in real time
    /// unless <paramref name="ignoreTimeScale"/> is false.
    /// </summary>
    public static Tween DelayedCall(float delay, Action callback, bool ignoreTimeScale = true)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var core = Manager.Spawn<IntervalTween>(delay);
        core.ignoreTimeScale = ignoreTimeScale;
        core.onComplete = callback;
        return new Tween(core);
    }

    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration) => ToValue(getter, setter, endValue, duration);
    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) => ToValue(getter, setter, endValue, duration);
    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) => ToValue(getter, setter, endValue, duration);
    public static Tween To(Func<Vector4> getter, Action<Vector4> setter, Vector4 endValue, float duration) => ToValue(getter, setter, endValue, duration);
    public static Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) => ToValue(getter, setter, endValue, duration);

    /// <summary>Tweens the alpha of a colour property; the other channels are read fresh at every step.</summary>
    public static Tween ToAlpha(Func<Color> getter, Action<Color> setter, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var core = Manager.Spawn<AlphaTweener>(duration);
        core.getter = getter;
        core.setter = setter;
        core.endValue = endAlpha;
        return new Tween(core);
    }

    /// <summary>A punch of any vector property (see <see cref="TransformTweenExtensions.TweenPunchScale"/>).</summary>
    public static Tween Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var core = SpawnPunch(punch, duration, vibrato, elasticity);
        core.getter = getter;
        core.setter = setter;
        return new Tween(core);
    }

    /// <summary>Ends every tween whose target is <paramref name="target"/>; returns how many.</summary>
    public static int Kill(object target, bool complete = false) => Manager.Kill(target, complete);

    /// <summary>Ends every running tween, completing each first when <paramref name="complete"/> is set.</summary>
    public static int KillAll(bool complete = false) => Manager.KillAll(complete);

    public static bool IsTweening(object target) => Manager.IsTweening(target);

    private static Tween ToValue<T>(Func<T> getter, Action<T> setter, T endValue, float duration) where T : struct
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var core = Manager.Spawn<DelegateTweener<T>>(duration);
        core.getter = getter;
        core.setter = setter;
        core.endValue = endValue;
        return new Tween(core);
    }

    internal static PunchTweener SpawnPunch(Vector3 punch, float duration, int vibrato, float elasticity)
    {
        if (vibrato < 1) throw new ArgumentOutOfRangeException(nameof(vibrato), vibrato, "A punch needs at least one oscillation.");
        if (float.IsNaN(elasticity)) throw new ArgumentOutOfRangeException(nameof(elasticity), elasticity, "Elasticity must be a number from 0 to 1.");
        var core = Manager.Spawn<PunchTweener>(duration);
        core.punch = punch;
        core.vibrato = vibrato;
        core.elasticity = Math.Clamp(elasticity, 0f, 1f);
        return core;
    }
}
