using Engine.UI;

namespace _Drenvik_.Scripts.UI;

/// <summary>What a player (or the autopilot) taps to leave whichever end-of-level screen is shown.</summary>
public static class LevelEndScreens
{
    /// <summary>
    /// The shown end screen's button that goes on without an advertisement ("continue", else "no,
    /// thanks"), or null while no end screen waits for the player.
    /// </summary>
    public static Button? ShownContinueButton(Runtime runtime) =>
        runtime.FindObjectOfType<LevelCompleteScreen>()?.ContinueButton ?? runtime.FindObjectOfType<LevelFailedScreen>()?.ContinueButton;
}
