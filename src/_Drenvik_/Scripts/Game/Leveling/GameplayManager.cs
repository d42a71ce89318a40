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
        WorldLimits.LevelFailure.Reset();
        Runtime.Current.Scenes.LoadScene(ScenePositionForLevel(LevelCounter.CurrentLevelNumber));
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
    }
}
