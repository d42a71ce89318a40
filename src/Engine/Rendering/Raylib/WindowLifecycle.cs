using Engine.Core;

namespace Engine.Rendering.Raylib;

/// <summary>
/// Turns what the window says (focused, minimised) into what the game hears, as a phone does with
/// an app it sends away: a minimised window loses focus and pauses, runs one frame without drawing
/// so the game hears it and saves, then runs no frames until it is restored. Nothing moves, no
/// countdown runs and nothing is drawn while nobody can see the game; the first frame after the
/// restore lasts an ordinary frame, not the time spent away.
/// </summary>
public sealed class WindowLifecycle
{
    private readonly Runtime runtime;
    private bool focused = true;

    public WindowLifecycle(Runtime runtime) => this.runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));

    /// <summary>The game was told the window is minimised (paused).</summary>
    public bool Minimised { get; private set; }

    /// <summary>The game was told it has focus.</summary>
    public bool Focused => focused;

    /// <summary>The frame this pass runs is the first since the game was suspended: its clock starts afresh.</summary>
    public bool Resumed { get; private set; }

    /// <summary>Reports the changes since the last pass to the game and says what this pass does.</summary>
    public WindowPass Next(bool windowFocused, bool windowMinimised)
    {
        bool wasMinimised = Minimised;
        Resumed = false;
        // A minimised window cannot have the player's attention, whatever the window system says.
        bool nowFocused = windowFocused && !windowMinimised;
        if (nowFocused != focused)
        {
            focused = nowFocused;
            runtime.ReportFocus(nowFocused);
        }
        if (windowMinimised != wasMinimised)
        {
            Minimised = windowMinimised;
            runtime.ReportPause(windowMinimised);
            if (windowMinimised) return WindowPass.Silent;
            Resumed = true;
            return WindowPass.Draw;
        }
        return Minimised ? WindowPass.Suspended : WindowPass.Draw;
    }
}
