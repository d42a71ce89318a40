using Engine.Physics;
using System.Numerics;

namespace _Drenvik_.Scripts.Game.Leveling;

/// <summary>Scene choice for the current level, and the cable's progress along it (world Z).</summary>
public static class GameplayManager
{
    /// <summary>Scene positions 1 to 5 hold the hand-built levels; this one serves every level after them.</summary>
    public const int GeneratedLevelScenePosition = 6;

    private static float startZPosition;
    private static float finishZPosition;
    private static float currentZPositionOfCable;

    /// <summary>
    /// Ends every running tween at once without completing it; the tweening package sets it up.
    /// Scene loads must not leave tweens driving objects of the old scene.
    /// </summary>
    public static Action? KillAllTweens { get; set; }

    /// <summary>The cable's Z at the level start; also resets the current Z, so progress starts at exactly 0.</summary>
    public static float StartZPosition
    {
        set
        {
            startZPosition = value;
            currentZPositionOfCable = value;
        }
    }

    public static float FinishZPosition { set => finishZPosition = value; }

    /// <summary>Read side of the start and finish, for the game's own tools (tests, the autopilot).</summary>
    internal static float StartZ => startZPosition;

    internal static float FinishZ => finishZPosition;

    public static float CurrentZPositionOfCable { set => currentZPositionOfCable = value; }

    public static Vector3 CurrentPositionOfCable { get; set; }

    /// <summary>Loads the scene of the current level (deferred to the end of the frame); static state survives.</summary>
    public static void ReloadScene()
    {
        KillAllTweens?.Invoke();
        int level = LevelCounter.CurrentLevelNumber;
        var scenes = Runtime.Current.Scenes;
        int seed;
        // Asked again before the load happened (a level set at start-up, say): still the same attempt.
        if (scenes.PendingLoad is not null && pendingLevel == level) seed = pendingSeed;
        else
        {
            int attempt = attempts.TryGetValue(level, out int before) ? before + 1 : 1;
            attempts[level] = attempt;
            seed = NextLevelSeed ?? LevelSeed(level, attempt);
            NextLevelSeed = null;
        }
        pendingLevel = level;
        pendingSeed = seed;
        // The new level's cable has not moved yet: nothing may read where the last one ended.
        CurrentPositionOfCable = Vector3.Zero;
        // Steering switches the world's gravity as it plays; the next level settles under the usual one.
        Physics.Gravity = PhysicsWorld.DefaultGravity;
        WorldLimits.LevelFailure.Reset();
        scenes.LoadScene(ScenePositionForLevel(level), seed);
    }

    private static readonly Dictionary<int, int> attempts = new();
    private static int pendingLevel, pendingSeed;

    /// <summary>The seed the next level load uses instead of its own (a replay starts its level as recorded).</summary>
    public static int? NextLevelSeed { get; set; }

    /// <summary>
    /// The random seed of a level's scene: its number and which attempt at it this is in the run, so a
    /// level plays the same whatever was played before it, and a retry still mixes its sockets anew.
    /// </summary>
    public static int LevelSeed(int level, int attempt)
    {
        unchecked
        {
            uint h = (uint)level * 0x9E3779B1u ^ (uint)attempt * 0x85EBCA77u;
            h ^= h >> 15;
            h *= 0x2C1B3C6Du;
            h ^= h >> 12;
            return (int)(h & 0x7FFFFFFF);
        }
    }

    /// <summary>Levels 1–5 have their own scenes, every later level the generated one; a level below 1 plays the first.</summary>
    public static int ScenePositionForLevel(int level) => level <= 1 ? 1 : level <= 5 ? level : GeneratedLevelScenePosition;

    /// <summary>Progress from start to finish, clamped to 0..1; 0 when the finish lies at the start (no track to measure).</summary>
    public static float CurrentPercentInLevelAtZPosition()
    {
        float length = finishZPosition - startZPosition;
        if (length == 0f || !float.IsFinite(length)) return 0f;
        float percent = (currentZPositionOfCable - startZPosition) / length;
        return float.IsNaN(percent) ? 0f : Math.Clamp(percent, 0f, 1f);
    }

    internal static void ResetForNewProcess()
    {
        startZPosition = 0;
        finishZPosition = 0;
        currentZPositionOfCable = 0;
        CurrentPositionOfCable = Vector3.Zero;
        KillAllTweens = null;
        attempts.Clear();
        pendingLevel = 0;
        NextLevelSeed = null;
    }
}
