/*
 * Plays child tweens and callbacks along one time axis. Add checks and stores the entries and
 * stretches duration to cover them, and the placing methods choose the position; all of this must
 * happen before the sequence starts. Render turns loop and progress into a time, finishing the
 * previous loop first, and MoveTo walks the entries from the last time, kept in local, to the new
 * one. Children are driven through GotoNested, with times relative to their own start.
 */
namespace Packages.Tweening;

/// <summary>
/// A timeline of tweens and callbacks. Moving its time forwards visits the entries in insertion
/// order, backwards in reverse order, so tweens that follow each other on one property hand over
/// their values correctly.
/// </summary>
internal sealed class SequenceCore : TweenCore
{
    private readonly List<SequenceEntry> entries = new();
    /// <summary>
    /// Where Join places its tween; callbacks and intervals leave it unchanged.
    /// </summary>
    private double lastInsertPosition;
    /// <summary>
    /// The time reached so far. It starts below zero so that a callback at position 0 counts as
    /// newly passed.
    /// </summary>
    private double local = -1;
    private long lastLoop;

    internal int EntryCount => entries.Count;

    internal TweenCore? TweenAt(int index) => entries[index].Tween;

    /// <summary>
    /// The checks come before any change, so a rejected tween is left as it was. An accepted one is
    /// marked nested, which bars it from a second sequence, and set playing even if it was paused.
    /// </summary>
    internal void Add(double at, TweenCore? tween, Action? callback, bool updatesJoinPoint = true)
    {
        if (started) throw new InvalidOperationException("A sequence cannot change once it has started playing.");
        if (tween is not null)
        {
            if (tween == this) throw new InvalidOperationException("A sequence cannot contain itself.");
            if (!tween.active) throw new ArgumentException("The tween was already killed or completed.", nameof(tween));
            if (tween.nested) throw new InvalidOperationException("The tween already belongs to a sequence.");
            if (tween.started || tween.everAdvanced) throw new InvalidOperationException("A tween that has started playing cannot join a sequence.");
            if (tween.IsEndless) throw new InvalidOperationException("A tween with endless loops cannot be placed in a sequence.");
            tween.nested = true;
            tween.playing = true;
        }
        entries.Add(new SequenceEntry { Position = at, Tween = tween, Callback = callback });
        if (updatesJoinPoint) lastInsertPosition = at;
        // Duration grows only when the entry ends later: in a sequence of 3 seconds, a tween of 2
        // placed at 1.5 makes it 3.5, while one placed at 0.5 changes nothing.
        double end = tween is null ? at : at + tween.Span;
        if (end > duration) duration = (float)end;
    }

    internal void Append(TweenCore tween) => Add(duration, tween, null);

    internal void Join(TweenCore tween) => Add(lastInsertPosition, tween, null);

    internal void Insert(double at, TweenCore tween) => Add(at, tween, null);

    internal void AppendCallback(Action callback) => Add(duration, null, callback, updatesJoinPoint: false);

    internal void InsertCallback(double at, Action callback) => Add(at, null, callback, updatesJoinPoint: false);

    internal void AppendInterval(float seconds)
    {
        if (started) throw new InvalidOperationException("A sequence cannot change once it has started playing.");
        // No entry is stored; the gap exists because the next Append starts at the longer
        // duration.
        duration += seconds;
    }

    /// <summary>Shifts everything placed so far later by <paramref name="seconds"/>.</summary>
    internal void PrependInterval(float seconds)
    {
        if (started) throw new InvalidOperationException("A sequence cannot change once it has started playing.");
        Shift(seconds);
        duration += seconds;
    }

    internal void Prepend(TweenCore tween)
    {
        double span = tween.Span;
        if (started) throw new InvalidOperationException("A sequence cannot change once it has started playing.");
        // Room is made first, so the tween added at 0 ends where the shifted entries begin and
        // duration need not grow again.
        Shift(span);
        duration += (float)span;
        Add(0, tween, null);
    }

    private void Shift(double by)
    {
        // The span reaches the list's own storage, so positions change in place; the list must not
        // grow or shrink while it is in use.
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(entries);
        for (int i = 0; i < span.Length; i++) span[i].Position += by;
    }

    protected override void Startup() { }

    protected override void Render(long loop, float fraction)
    {
        float eased = Eased(fraction);
        // Clamping keeps an overshooting ease inside the timeline: 1.1 on a duration of 2 still
        // gives 2.
        double to = Math.Clamp(eased, 0f, 1f) * (double)duration;
        if (loop != lastLoop)
        {
            bool lastBackwards = loopType == LoopType.Yoyo && (lastLoop & 1) == 1;
            double lastEnd = lastBackwards ? 0 : duration;
            // Completes the loop being left, so a long frame doesn't skip its last callbacks or
            // leave tweens short of their end. Under Yoyo an odd loop ran backwards, so its end is
            // time 0.
            MoveTo(lastEnd);
            bool backwards = loopType == LoopType.Yoyo && (loop & 1) == 1;
            if (!backwards)
            {
                if (loopType == LoopType.Restart) MoveTo(0); // rewind every entry to its start
                // Back below zero, so callbacks at position 0 run again in the new forward loop. A
                // backwards loop keeps local at the end and walks down from there.
                local = -1;
            }
            lastLoop = loop;
        }
        MoveTo(to);
    }

    private void MoveTo(double to)
    {
        double from = local;
        if (to >= from)
        {
            for (int i = 0; i < entries.Count; i++)
            {
                var e = entries[i];
                if (e.Tween is null)
                {
                    // The start is excluded and the end included, so successive steps don't repeat
                    // a callback: one at 1 runs when moving from 0.5 to 1, but not from 1 to 1.5.
                    if (e.Position > from && e.Position <= to) manager.Invoke(e.Callback, this);
                }
                else if (e.Position <= to && e.End >= from)
                {
                    // A tween passed in one step still reaches its end: at position 1 with span 2,
                    // a move to 4 gives min(3, 2) = 2.
                    e.Tween.GotoNested(Math.Min(to - e.Position, e.Tween.Span));
                }
                // A callback or child may have ended this sequence, so the walk stops.
                if (!active) return;
            }
        }
        else
        {
            for (int i = entries.Count - 1; i >= 0; i--)
            {
                var e = entries[i];
                // Callbacks are skipped when time runs backwards, as are tweens that don't touch
                // the range crossed.
                if (e.Tween is null || e.Position > from || e.End < to) continue;
                // Going back past a tween's start puts it at time 0; as earlier entries write
                // last, their value is the one that remains.
                e.Tween.GotoNested(Math.Max(to - e.Position, 0));
                if (!active) return;
            }
        }
        local = to;
    }

    /// <summary>
    /// Ends the children along with the sequence, going down into nested sequences; the entries
    /// stay listed until Reset.
    /// </summary>
    internal void DeactivateChildren()
    {
        foreach (var e in entries)
            if (e.Tween is { } t)
            {
                t.active = false;
                t.playing = false;
                if (t is SequenceCore s) s.DeactivateChildren();
            }
    }

    internal override void Reset()
    {
        base.Reset();
        entries.Clear();
        lastInsertPosition = 0;
        local = -1;
        lastLoop = 0;
    }
}
