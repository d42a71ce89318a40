using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Rendering.Raylib;

/// <summary>
/// raylib's core saves a screenshot of its own on every F12 (screenshot000.png, 001, ... into the
/// folder the game was started from, overwriting them next run) and records a GIF on Ctrl+F12; the
/// shipped library has no switch for either. Its check counts F12 as pressed only when the key was
/// up before its own input poll, so telling it, just before each EndDrawing, that F12 is already down
/// (a key-down automation event, its public API) means it never sees a press. raylib's view of F12
/// is then always "down" except for the poll in which the key went up, so the game's F12 is read as
/// that release: one per press, a key press's length after it.
/// </summary>
internal static class BuiltInCaptureGuard
{
    private const uint KeyDownEvent = 2; // raylib's INPUT_KEY_DOWN

    /// <summary>Call right before every EndDrawing, whose input poll and capture check follow.</summary>
    public static unsafe void HoldF12()
    {
        var e = new AutomationEvent { Type = KeyDownEvent };
        e.Params[0] = (int)KeyboardKey.F12;
        RL.PlayAutomationEvent(e);
    }

    /// <summary>The player pressed F12 (and let go) since the last frame.</summary>
    public static bool F12Pressed() => RL.IsKeyReleased(KeyboardKey.F12);
}
