namespace Packages.Tweening;

/// <summary>
/// The pooled state of one tween or sequence. Callers never hold it: they hold a <see cref="Tween"/>
/// handle whose id must match, so a recycled core can never be steered through a stale handle.
/// </summary>
internal abstract class TweenCore
{
    internal TweenManager manager = null!;
    internal int id;

    // settings
    internal float duration;
    internal float delay;
    internal int loops = 1; // -1: endless
    internal LoopType loopType;
    internal Ease ease;
    internal AnimationCurve? curve;
    internal float overshoot = EaseFunctions.DefaultOvershoot;
    internal float amplitude = EaseFunctions.DefaultAmplitude;
    internal float period;
    internal bool ignoreTimeScale;
    internal object? target;
    internal Action? onStart, onUpdate, onStepComplete, onComplete, onKill;

    // state
    internal bool active;
    internal bool playing;
    internal bool started;
    internal bool completed;
    internal bool nested;
    internal bool everAdvanced;
    internal float delayElapsed;
    internal double position;
    internal long completedLoops;

    internal bool IsEndless => loops < 0;
    internal double FullDuration => loops < 0 ? double.PositiveInfinity : (double)duration * loops;

    /// <summary>Delay plus every loop: the time this tween occupies inside a sequence.</summary>
    internal double Span => delay + FullDuration;

    /// <summary>Captures start values the moment the tween starts (after its delay).</summary>
    protected abstract void Startup();

    /// <summary>Shows the tween at a point of its loop; <paramref name="fraction"/> is the uneased loop progress.</summary>
    protected abstract void Render(long loop, float fraction);

    /// <summary>Makes the given end value the start: the target jumps there now and tweens back.</summary>
    internal virtual void MakeFrom(bool relative) =>
        throw new InvalidOperationException($"{GetType().Name} has no start value to come from.");

    /// <summary>The eased progress for this tween's ease settings.</summary>
    protected float Eased(float fraction) =>
        curve is not null ? curve.Evaluate(fraction) : EaseFunctions.Evaluate(ease, fraction, overshoot, amplitude, period);

    internal bool TargetAlive() => target switch
    {
        Component c => c.IsAlive,
        SceneObject o => o.IsAlive,
        _ => true,
    };

    /// <summary>Advances a top-level tween by one frame's time.</summary>
    internal void Advance(float dt)
    {
        everAdvanced = true;
        if (!playing) return;
        if (!TargetAlive()) { manager.KillCore(this, complete: false); return; }
        if (delayElapsed < delay)
        {
            delayElapsed += dt;
            if (delayElapsed < delay) return;
            dt = delayElapsed - delay;
            delayElapsed = delay;
        }
        bool justCompleted = Goto(position + dt);
        if (!active) return;
        manager.Invoke(onUpdate, this);
        if (justCompleted && active)
        {
            manager.Invoke(onComplete, this);
            manager.KillCore(this, complete: false);
        }
    }

    /// <summary>Shows a tween owned by a sequence at <paramref name="time"/> from its insertion point.</summary>
    internal void GotoNested(double time)
    {
        if (!active || !TargetAlive()) return;
        double p = time - delay;
        if (p < 0)
        {
            if (!started) return;
            p = 0;
        }
        bool justCompleted = Goto(p);
        manager.Invoke(onUpdate, this);
        if (justCompleted) manager.Invoke(onComplete, this);
    }

    /// <summary>Moves to a time after the delay; true when this call completed the tween.</summary>
    internal bool Goto(double pos)
    {
        if (!started)
        {
            started = true;
            Startup();
            manager.Invoke(onStart, this);
        }
        bool wasCompleted = completed;
        long loop;
        float fraction;
        if (duration <= 0f)
        {
            completed = true;
            position = 0;
            loop = 0;
            fraction = 1f;
        }
        else
        {
            double full = FullDuration;
            if (pos >= full)
            {
                completed = true;
                position = full;
                loop = loops - 1;
                fraction = 1f;
            }
            else
            {
                completed = false;
                position = pos < 0 ? 0 : pos;
                loop = (long)Math.Floor(position / duration);
                fraction = (float)((position - loop * (double)duration) / duration);
            }
        }
        if (loopType == LoopType.Yoyo && (loop & 1) == 1) fraction = 1f - fraction;

        long reached = completed ? loop + 1 : loop;
        if (reached < completedLoops) completedLoops = reached;
        while (completedLoops < reached)
        {
            completedLoops++;
            manager.Invoke(onStepComplete, this);
            if (reached - completedLoops > 16) completedLoops = reached; // a huge jump does not replay every loop
        }

        Render(loop, fraction);
        return completed && !wasCompleted;
    }

    /// <summary>Jumps to the end: the last value of the last loop (of one loop when endless).</summary>
    internal void JumpToEnd()
    {
        if (IsEndless) loops = 1;
        Goto(FullDuration);
    }

    /// <summary>Returns the core to its pool state.</summary>
    internal virtual void Reset()
    {
        id = 0;
        duration = 0f;
        delay = 0f;
        loops = 1;
        loopType = LoopType.Restart;
        ease = Ease.Unset;
        curve = null;
        overshoot = EaseFunctions.DefaultOvershoot;
        amplitude = EaseFunctions.DefaultAmplitude;
        period = 0f;
        ignoreTimeScale = false;
        target = null;
        onStart = onUpdate = onStepComplete = onComplete = onKill = null;
        active = playing = started = completed = nested = everAdvanced = false;
        delayElapsed = 0f;
        position = 0;
        completedLoops = 0;
    }
}
