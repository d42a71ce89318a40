namespace Engine.Rendering.Raylib;

/// <summary>What one pass of the desktop loop does.</summary>
public enum WindowPass
{
    /// <summary>An ordinary frame: run it and draw it.</summary>
    Draw,

    /// <summary>Run a frame without drawing it, so the game hears that the window went away (and saves).</summary>
    Silent,

    /// <summary>The window is minimised: no frame runs, nothing moves and nothing is drawn.</summary>
    Suspended,
}
