namespace Packages.Tweening;

/// <summary>
/// A handle to a timeline of tweens, intervals and callbacks, built with <see cref="Tweens.Sequence"/>.
/// It starts playing on the next tween update; it cannot change after it has started.
/// </summary>
public readonly struct Sequence : IEquatable<Sequence>
{
    private readonly Tween handle;

    internal Sequence(SequenceCore core) { handle = new Tween(core); }

    private SequenceCore Core => handle.IsActive
        ? (SequenceCore)handle.core!
        : throw new InvalidOperationException("The sequence has already ended.");

    public static implicit operator Tween(Sequence s) => s.handle;

    public bool IsActive => handle.IsActive;
    public bool IsPlaying => handle.IsPlaying;

    /// <summary>The length of one loop: the end of the last thing placed in it.</summary>
    public float Duration => handle.Duration;
    public float Elapsed => handle.Elapsed;

    /// <summary>Places <paramref name="tween"/> after everything placed so far.</summary>
    public Sequence Append(Tween tween) { Core.Append(Unwrap(tween)); return this; }

    /// <summary>Places <paramref name="tween"/> at the start time of the tween placed last.</summary>
    public Sequence Join(Tween tween) { Core.Join(Unwrap(tween)); return this; }

    /// <summary>Places <paramref name="tween"/> at <paramref name="atPosition"/> seconds.</summary>
    public Sequence Insert(float atPosition, Tween tween)
    {
        CheckTime(atPosition, nameof(atPosition));
        Core.Insert(atPosition, Unwrap(tween));
        return this;
    }

    /// <summary>Places <paramref name="tween"/> at the start, moving everything else later by its length.</summary>
    public Sequence Prepend(Tween tween) { Core.Prepend(Unwrap(tween)); return this; }

    public Sequence AppendInterval(float seconds)
    {
        CheckTime(seconds, nameof(seconds));
        Core.AppendInterval(seconds);
        return this;
    }

    /// <summary>Moves everything placed so far <paramref name="seconds"/> later.</summary>
    public Sequence PrependInterval(float seconds)
    {
        CheckTime(seconds, nameof(seconds));
        Core.PrependInterval(seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Core.AppendCallback(callback);
        return this;
    }

    public Sequence InsertCallback(float atPosition, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        CheckTime(atPosition, nameof(atPosition));
        Core.InsertCallback(atPosition, callback);
        return this;
    }

    // ---------- the common tween settings ----------

    public Sequence SetEase(Ease ease) { handle.SetEase(ease); return this; }
    public Sequence SetEase(AnimationCurve curve) { handle.SetEase(curve); return this; }
    public Sequence SetDelay(float seconds) { handle.SetDelay(seconds); return this; }
    public Sequence SetLoops(int loops) { handle.SetLoops(loops); return this; }
    public Sequence SetLoops(int loops, LoopType loopType) { handle.SetLoops(loops, loopType); return this; }
    public Sequence SetUpdate(bool ignoreTimeScale) { handle.SetUpdate(ignoreTimeScale); return this; }
    public Sequence SetTarget(object? target) { handle.SetTarget(target); return this; }
    public Sequence OnStart(Action callback) { handle.OnStart(callback); return this; }
    public Sequence OnUpdate(Action callback) { handle.OnUpdate(callback); return this; }
    public Sequence OnStepComplete(Action callback) { handle.OnStepComplete(callback); return this; }
    public Sequence OnComplete(Action callback) { handle.OnComplete(callback); return this; }
    public Sequence OnKill(Action callback) { handle.OnKill(callback); return this; }

    public void Kill(bool complete = false) => handle.Kill(complete);
    public void Complete() => handle.Complete();
    public void Pause() => handle.Pause();
    public void Play() => handle.Play();
    public System.Collections.IEnumerator WaitForCompletion() => handle.WaitForCompletion();

    private static TweenCore Unwrap(Tween tween)
    {
        if (!tween.IsActive) throw new ArgumentException("The tween was already killed or completed (or is none).", nameof(tween));
        return tween.core!;
    }

    private static void CheckTime(float seconds, string name)
    {
        if (float.IsNaN(seconds) || seconds < 0f) throw new ArgumentOutOfRangeException(name, seconds, "Times in a sequence must be zero or more seconds.");
    }

    public bool Equals(Sequence other) => handle.Equals(other.handle);
    public override bool Equals(object? obj) => obj is Sequence s && Equals(s);
    public override int GetHashCode() => handle.GetHashCode();
    public static bool operator ==(Sequence a, Sequence b) => a.Equals(b);
    public static bool operator !=(Sequence a, Sequence b) => !a.Equals(b);
}
