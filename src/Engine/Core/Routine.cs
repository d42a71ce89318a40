/*
 * Holds the wait state of one routine, which RoutineScheduler reads and writes as it advances the
 * body.
 */
using System.Collections;

namespace Engine.Core;

/// <summary>A running timed routine; a handle to wait on or stop.</summary>
public sealed class Routine
{
    internal enum WaitKind { None, NextFrame, GameTime, RealTime, EndOfFrame, Other, Condition }

    /// <summary>
    /// The innermost enumerator is on top and runs first; the ones below wait for it to end.
    /// </summary>
    internal readonly Stack<IEnumerator> stack = new();
    internal WaitKind kind;
    internal double until;
    internal int resumeFrame;
    internal Routine? waitingOn;
    internal Func<bool>? condition;
    internal bool conditionValue;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    public Behaviour Owner { get; }
    public bool IsRunning { get; internal set; } = true;

    /// <summary>
    /// Only clears the flag; the scheduler tests it around each step.
    /// </summary>
    public void Stop() => IsRunning = false;
}
