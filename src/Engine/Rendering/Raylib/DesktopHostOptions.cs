namespace Engine.Rendering.Raylib;

/// <summary>How the desktop window runs.</summary>
public sealed class DesktopHostOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "Drenvik";
    /// <summary>Quit after this many frames (screenshots, smoke runs).</summary>
    public int? Frames { get; init; }
    /// <summary>Full path of a PNG written from the last frame before it is shown.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Seconds per frame on a virtual clock instead of the window's clock (repeatable runs).</summary>
    public double? FixedFrameTime { get; init; }

    /// <summary>
    /// When set, asked at every pass how many frames to run in it: 1 as usual, more to run ahead (all but
    /// the last undrawn), 0 to hold: the last picture is drawn again and no game time passes (a paused
    /// replay, or the game while a replay is watched in a window of its own).
    /// </summary>
    public Func<DesktopHost, int>? FramesPerPass { get; init; }

    /// <summary>When set, asked each frame for its duration instead of the clock (a replay's recorded frames).</summary>
    public Func<double>? FrameTimeSource { get; init; }
    /// <summary>Frame cap; 0 runs uncapped. Vertical sync cannot be relied on (it does nothing under Xvfb).</summary>
    public int TargetFps { get; init; } = 60;
    public bool Antialiasing { get; init; } = true;
    public bool StartFullScreen { get; init; }
    /// <summary>A file in the data folder where the window's size, place and full-screen state are kept between runs; null keeps none.</summary>
    public string? PlacementPath { get; init; }
    /// <summary>Open as the placement file says (false when the size was asked for on the command line).</summary>
    public bool UseRememberedPlacement { get; init; } = true;
    /// <summary>A PNG for the window's icon; null or missing leaves the system's.</summary>
    public string? IconPath { get; init; }
    /// <summary>Compile the physics code on a throwaway scene while the window opens, so the first contacts in play do not stall a frame.</summary>
    public bool WarmUp { get; init; } = true;
    /// <summary>Something that drives the window from inside (a drill); null for a person at the desktop.</summary>
    public IDesktopDriver? Driver { get; init; }
    /// <summary>
    /// Drawn over every picture, held ones too, and caught by screenshots: words that are the window's,
    /// not the game's (a replay's badge). Draw with <see cref="DesktopHost.DrawStrip"/>.
    /// </summary>
    public Action<DesktopHost>? Overlay { get; init; }
    /// <summary>The font <see cref="DesktopHost.DrawStrip"/> writes with; raylib's own when null or missing.</summary>
    public string? OverlayFontPath { get; init; }
}
