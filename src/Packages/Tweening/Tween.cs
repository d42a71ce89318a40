using System.Collections;

namespace Packages.Tweening;

/// <summary>
/// A handle to a running tween, sequence or delayed call. <c>default</c> is "no tween": every call on
/// it, or on a handle whose tween has finished, does nothing, so keeping a handle in a field and
/// killing it later is always safe (the tween object itself is recycled).
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    internal readonly TweenCore? core;
    internal readonly int id;

    internal Tween(TweenCore core)
    {
        this.core = core;
        id = core.id;
    }

    /// <summary>No tween.</summary>
    public static Tween None => default;

    private TweenCore? Live => core is not null && core.id == id && core.active ? core : null;

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive => Live is not null;

    /// <summary>Active and not paused.</summary>
    public bool IsPlaying => Live is { playing: true };

    /// <summary>True once its delay is over and it has started moving its target.</summary>
    public bool HasStarted => Live is { started: true };

    /// <summary>Seconds of one loop.</summary>
    public float Duration => Live?.duration ?? 0f;

    public float Delay => Live?.delay ?? 0f;

    /// <summary>Seconds played since the delay ended, across loops.</summary>
    public float Elapsed => (float)(Live?.position ?? 0);

    public int Loops => Live?.loops ?? 0;
    public int CompletedLoops => (int)(Live?.completedLoops ?? 0);
    public object? Target => Live?.target;

    // ---------- settings (fluent) ----------

    public Tween SetEase(Ease ease)
    {
        if (Live is { } c) { c.ease = ease == Ease.Unset ? c.manager.DefaultEase : ease; c.curve = null; }
        return this;
    }

    /// <param name="overshootOrAmplitude">The back eases' overshoot, or the elastic eases' amplitude.</param>
    /// <param name="period">The elastic eases' period (0 for the usual one).</param>
    public Tween SetEase(Ease ease, float overshootOrAmplitude, float period = 0f)
    {
        if (Live is { } c)
        {
            SetEase(ease);
            if (ease is Ease.InElastic or Ease.OutElastic or Ease.InOutElastic) c.amplitude = overshootOrAmplitude;
            else c.overshoot = overshootOrAmplitude;
            c.period = period;
        }
        return this;
    }

    /// <summary>Eases by a curve over time 0…1.</summary>
    public Tween SetEase(AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        if (Live is { } c) c.curve = curve;
        return this;
    }

    /// <summary>Waits this many seconds before starting (once, not before every loop).</summary>
    public Tween SetDelay(float seconds)
    {
        if (float.IsNaN(seconds) || seconds < 0f) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay must be zero or more seconds.");
        if (Live is { } c) c.delay = seconds;
        return this;
    }

    public Tween SetLoops(int loops) => Live is { } c ? SetLoops(loops, c.manager.DefaultLoopType) : this;

    /// <param name="loops">How many times to play; -1 loops without end.</param>
    public Tween SetLoops(int loops, LoopType loopType)
    {
        if (loops == 0 || loops < -1) throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops must be at least 1, or -1 for endless.");
        if (Live is { } c)
        {
            if (loops == -1 && c.nested) throw new InvalidOperationException("A tween inside a sequence cannot loop without end.");
            c.loops = loops;
            c.loopType = loopType;
        }
        return this;
    }

    /// <summary>With <paramref name="ignoreTimeScale"/> the tween runs on real time, also while the game is frozen.</summary>
    public Tween SetUpdate(bool ignoreTimeScale)
    {
        if (Live is { } c) c.ignoreTimeScale = ignoreTimeScale;
        return this;
    }

    /// <summary>The end value is an offset from the value at the start.</summary>
    public Tween SetRelative(bool relative = true)
    {
        if (Live is IRelativeTween r) r.SetRelative(relative);
        return this;
    }

    /// <summary>The object <see cref="Tweens.Kill(object, bool)"/> finds this tween by.</summary>
    public Tween SetTarget(object? target)
    {
        if (Live is { } c) c.target = target;
        return this;
    }

    /// <summary>
    /// Plays from the given end value back to the current one: the target jumps to the end value now.
    /// With <paramref name="relative"/> the value to come from is the current value plus the given one.
    /// </summary>
    public Tween From(bool relative = false)
    {
        if (Live is { } c)
        {
            if (c.started) throw new InvalidOperationException("From must be set before the tween starts.");
            c.MakeFrom(relative);
        }
        return this;
    }

    public Tween OnStart(Action callback) { if (Live is { } c) c.onStart = callback; return this; }
    public Tween OnUpdate(Action callback) { if (Live is { } c) c.onUpdate = callback; return this; }
    public Tween OnStepComplete(Action callback) { if (Live is { } c) c.onStepComplete = callback; return this; }

    /// <summary>Runs once when the tween reaches its end (not when it is killed without completing).</summary>
    public Tween OnComplete(Action callback) { if (Live is { } c) c.onComplete = callback; return this; }

    /// <summary>Runs once when the tween ends for any reason.</summary>
    public Tween OnKill(Action callback) { if (Live is { } c) c.onKill = callback; return this; }

    // ---------- control ----------

    /// <summary>Ends the tween; with <paramref name="complete"/> it first jumps to its end and completes.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is not { } c) return;
        if (c.nested)
        {
            Log.Warning("A tween inside a sequence is played by the sequence; kill the sequence instead.");
            return;
        }
        c.manager.KillCore(c, complete);
    }

    /// <summary>Jumps to the end, completes and ends the tween.</summary>
    public void Complete() => Kill(complete: true);

    public void Pause() { if (Live is { nested: false } c) c.playing = false; }
    public void Play() { if (Live is { nested: false } c) c.playing = true; }

    /// <summary>For a routine: <c>yield return tween.WaitForCompletion();</c> resumes when the tween has ended.</summary>
    public IEnumerator WaitForCompletion()
    {
        var self = this;
        while (self.IsActive) yield return null;
    }

    public bool Equals(Tween other) => core == other.core && id == other.id;
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(core, id);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);

    public override string ToString() => Live is { } c ? $"Tween {c.GetType().Name} #{id}" : "Tween (none)";
}
