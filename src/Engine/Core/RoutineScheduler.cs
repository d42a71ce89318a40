/*
 * Runs enumerator bodies step by step on behalf of their owner behaviours. Start advances a new
 * routine to its first wait; after that the frame loop calls ResumeAfterUpdate and later
 * ResumeEndOfFrame, which hand routines whose wait is over to Advance. Advance moves the innermost
 * enumerator on the routine's stack, and Suspend turns the yielded value into the next wait.
 * StopAll, StopAllOf and Finish only flag a routine; Compact removes it after a pass, so list
 * indices hold while bodies start or stop routines.
 */
using System.Collections;

namespace Engine.Core;

/// <summary>Drives timed routines: frame and time waits resume after Update, end-of-frame waits after drawing.</summary>
public sealed class RoutineScheduler
{
    private readonly Runtime runtime;
    private readonly List<Routine> routines = new();
    private bool anyStopped;

    internal RoutineScheduler(Runtime runtime) { this.runtime = runtime; }

    /// <summary>
    /// Can include stopped routines that the next Compact has yet to remove.
    /// </summary>
    public int Count => routines.Count;

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        // The caller still gets a Routine, already stopped, so another routine that yields it goes
        // straight on.
        if (!owner.SceneObject.ActiveInHierarchy || !owner.IsAlive)
        {
            Log.Warning($"Routine not started: '{owner.Name}' is inactive or destroyed.");
            routine.IsRunning = false;
            return routine;
        }
        routines.Add(routine);
        Advance(routine);
        return routine;
    }

    public void StopAll(Behaviour owner)
    {
        for (int i = 0; i < routines.Count; i++)
            if (routines[i].Owner == owner) { routines[i].IsRunning = false; anyStopped = true; }
    }

    internal void StopAllOf(SceneObject obj)
    {
        for (int i = 0; i < routines.Count; i++)
            if (routines[i].Owner.SceneObject == obj) { routines[i].IsRunning = false; anyStopped = true; }
    }

    /// <summary>
    /// Keeps the remaining wait unchanged when the game clock jumps: at time 31 with until 33, a
    /// shift of -30 gives time 1 and until 3, still two seconds.
    /// </summary>
    internal void ShiftGameTime(double shift)
    {
        for (int i = 0; i < routines.Count; i++)
            if (routines[i].kind == Routine.WaitKind.GameTime) routines[i].until += shift;
    }

    internal void Clear() { foreach (var r in routines) r.IsRunning = false; routines.Clear(); }

    /// <summary>Resumes routines whose frame, time, routine or condition wait is over.</summary>
    internal void ResumeAfterUpdate()
    {
        // Routines started during the pass are appended beyond this count; Start has already run
        // them to their first wait.
        int count = routines.Count;
        var time = runtime.Time;
        for (int i = 0; i < count; i++)
        {
            var r = routines[i];
            if (!r.IsRunning) continue;
            // A routine waiting on one earlier in the list can resume in the same pass that ends
            // it; if the other comes later, it resumes next frame.
            bool ready = r.kind switch
            {
                Routine.WaitKind.NextFrame => time.FrameCount >= r.resumeFrame,
                Routine.WaitKind.GameTime => time.time >= r.until && time.FrameCount >= r.resumeFrame,
                Routine.WaitKind.RealTime => time.realtime >= r.until && time.FrameCount >= r.resumeFrame,
                Routine.WaitKind.Other => r.waitingOn is null || !r.waitingOn.IsRunning,
                Routine.WaitKind.Condition => time.FrameCount >= r.resumeFrame && r.condition!() == r.conditionValue,
                _ => false,
            };
            if (ready) Advance(r);
        }
        Compact();
    }

    /// <summary>
    /// Has no frame check, so a wait yielded during Update ends in the same frame, while one
    /// yielded again here lasts until the next frame's end.
    /// </summary>
    internal void ResumeEndOfFrame()
    {
        int count = routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = routines[i];
            if (r.IsRunning && r.kind == Routine.WaitKind.EndOfFrame) Advance(r);
        }
        Compact();
    }

    private void Compact()
    {
        if (!anyStopped) return;
        routines.RemoveAll(r => !r.IsRunning);
        anyStopped = false;
    }

    private void Advance(Routine r)
    {
        while (r.IsRunning)
        {
            // An inactive object ends the routine instead of pausing it. The owner's Enabled flag
            // is not consulted, so disabling just the component leaves its routines running.
            if (!r.Owner.IsAlive || !r.Owner.SceneObject.ActiveInHierarchy) { Finish(r); return; }
            var top = r.stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                runtime.ReportCallbackException(e, r.Owner, "routine");
                Finish(r);
                return;
            }
            // The body may have stopped its own routine during MoveNext; its yielded value must
            // then not set a new wait.
            if (!r.IsRunning) { Finish(r); return; }
            if (!more)
            {
                r.stack.Pop();
                // A finished nested enumerator returns control to its parent at once, without
                // costing a frame.
                if (r.stack.Count == 0) { Finish(r); return; }
                continue;
            }
            if (Suspend(r, top.Current)) return;
        }
        Finish(r);
    }

    /// <summary>Sets the routine's wait; false means "keep running now" (a nested enumerator was pushed).</summary>
    private bool Suspend(Routine r, object? value)
    {
        var time = runtime.Time;
        r.waitingOn = null;
        r.condition = null;
        // Keeps a routine that yields during Update of frame 10 from resuming later in that frame;
        // even a zero-second wait lasts until frame 11.
        r.resumeFrame = time.FrameCount + 1;
        switch (value)
        {
            case null:
                r.kind = Routine.WaitKind.NextFrame;
                return true;
            case WaitForSeconds w:
                r.kind = Routine.WaitKind.GameTime;
                r.until = time.time + w.Seconds;
                return true;
            case WaitForSecondsRealtime w:
                r.kind = Routine.WaitKind.RealTime;
                r.until = time.realtime + w.Seconds;
                return true;
            case WaitForEndOfFrame:
                r.kind = Routine.WaitKind.EndOfFrame;
                return true;
            case WaitUntil w:
                r.kind = Routine.WaitKind.Condition;
                r.condition = w.Condition;
                r.conditionValue = true;
                // Conditions may be tested again in the current frame, and one that already holds
                // causes no wait at all.
                r.resumeFrame = time.FrameCount;
                if (w.Condition()) return false;
                return true;
            case WaitWhile w:
                r.kind = Routine.WaitKind.Condition;
                r.condition = w.Condition;
                r.conditionValue = false;
                r.resumeFrame = time.FrameCount;
                if (!w.Condition()) return false;
                return true;
            case Routine other:
                if (!other.IsRunning) return false;
                r.kind = Routine.WaitKind.Other;
                r.waitingOn = other;
                return true;
            case IEnumerator nested:
                r.stack.Push(nested);
                return false;
            default:
                r.kind = Routine.WaitKind.NextFrame;
                return true;
        }
    }

    private void Finish(Routine r)
    {
        r.IsRunning = false;
        r.stack.Clear();
        anyStopped = true;
    }
}
