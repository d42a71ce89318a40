using System.Globalization;
using System.Numerics;
using _Drenvik_.Scripts.Game.Leveling;
using Tovask.Scripts.Systems.GameStateSystem;

namespace _Drenvik_.Scripts.Game.WorldLimits;

/// <summary>How a level was lost, in the run report's words.</summary>
public enum FailCause
{
    /// <summary>Not failed (yet).</summary>
    None = 0,
    /// <summary>A saw cut the cable so close to the plug that too little was left to play on.</summary>
    Cut,
    /// <summary>A saw touched a cable already three segments or shorter.</summary>
    TooShort,
    /// <summary>The cable fell into a death volume.</summary>
    Fell,
    /// <summary>A fall shortly after a hammer hit the cable.</summary>
    KnockedOff,
    /// <summary>The cable's tail slid off the track and pulled the cable down while the head was still up on it.</summary>
    TailFell,
    /// <summary>The autopilot gave the level up (stuck, or out of time).</summary>
    GaveUp,
    /// <summary>Ended as failed some other way (the debug console, a cheat).</summary>
    Other,
}

/// <summary>
/// Why and where the current level was lost, so the failed screen can say it in a player's words and
/// point at the spot, and the run report and the log can name it. Every way to lose goes through
/// <see cref="Fail"/>; a level left for the next one forgets it.
/// </summary>
public static class LevelFailure
{
    /// <summary>Game seconds after a hammer's hit within which a fall counts as knocked off by it.</summary>
    public const float KnockedOffSeconds = 3f;

    private static double lastKnockTime = double.NegativeInfinity;
    private static Vector3? lastOnTrack;

    /// <summary>Where the head last touched the track: a fall is marked where the cable left it, not deep below.</summary>
    public static void NoteOnTrack(Vector3 head) => lastOnTrack = head;

    /// <summary>The spot to mark for a fall now: where the head last touched the track, else where it is.</summary>
    public static Vector3 FallSpot(Vector3 head) => lastOnTrack ?? head;

    public static FailCause Cause { get; private set; }

    /// <summary>Where it happened in the world (the cut, the head as it fell); null when there is no one spot.</summary>
    public static Vector3? Where { get; private set; }

    /// <summary>Notes a hammer's hit on the player's cable, so a fall soon after reads as its doing.</summary>
    public static void NoteKnock(double gameTime) => lastKnockTime = gameTime;

    /// <summary>Metres the head must be above the segment that fell for the fall to be the tail's.</summary>
    public const float TailBelowHead = 1f;

    /// <summary>
    /// A fall: knocked off when a hammer hit the cable within <see cref="KnockedOffSeconds"/>; the tail's when a
    /// segment behind the head fell in while the head was safe (lying on the track or carried by a moving socket)
    /// and well above it; else the cable fell (a head diving into a gap drags its middle in first: still a fall).
    /// </summary>
    public static FailCause FallCause(double gameTime, int fallenIndex = 0, float fallenY = 0f, float headY = 0f, bool headSafe = false) =>
        gameTime - lastKnockTime <= KnockedOffSeconds ? FailCause.KnockedOff
        : headSafe && fallenIndex > 1 && headY - fallenY > TailBelowHead ? FailCause.TailFell
        : FailCause.Fell;

    /// <summary>Ends the level as failed, keeping the first cause given (a fall after the losing cut is still the cut).</summary>
    public static void Fail(FailCause cause, Vector3? where)
    {
        if (Cause == FailCause.None && GameStateManager.CurrentState != GameState.LevelFailed)
        {
            Cause = cause;
            Where = where;
            string at = where is { } p ? string.Create(CultureInfo.InvariantCulture, $" at ({p.X:0.0}, {p.Y:0.0}, {p.Z:0.0})") : "";
            Log.Info($"Level {LevelCounter.CurrentLevelNumber} failed: {cause}{at}.");
        }
        GameStateManager.CurrentState = GameState.LevelFailed;
    }

    /// <summary>The failed screen found no cause: it was set from outside the game's own rules.</summary>
    public static FailCause CauseOrOther()
    {
        if (Cause == FailCause.None)
        {
            Cause = FailCause.Other;
            Log.Info($"Level {LevelCounter.CurrentLevelNumber} failed: {FailCause.Other}.");
        }
        return Cause;
    }

    /// <summary>The failed screen's headline and its line of advice.</summary>
    public static (string Headline, string Advice) Words(FailCause cause) => cause switch
    {
        FailCause.Cut => ("A saw cut your cable", "It cut too close to the plug: too little cable was left."),
        FailCause.TooShort => ("Too little cable left", "A cable this short cannot take a cut. Eat food to grow it."),
        FailCause.Fell => ("You fell off the track", "Keep the plug on the track, and go slower near the edge."),
        FailCause.KnockedOff => ("A hammer knocked you off", "Wait for the hammer to swing past, then go."),
        FailCause.TailFell => ("Your cable's tail slipped off", "The end of the cable slid over the edge and pulled it down."),
        FailCause.GaveUp => ("Stuck", "The cable could not get any further."),
        _ => ("The lights went out", "Try again!"),
    };

    /// <summary>Forgets the last level's loss (a level is being loaded).</summary>
    public static void Reset()
    {
        Cause = FailCause.None;
        Where = null;
        lastKnockTime = double.NegativeInfinity;
        lastOnTrack = null;
    }

    internal static void ResetForNewProcess() => Reset();
}
