namespace Drenvik.Tests.Window;

/// <summary>
/// A test that runs the real program in a window, on the display it is given or else under its own Xvfb
/// (<see cref="Engine.Tests.Rendering.TestDisplay"/>); skipped, with the reason, where there is neither.
/// </summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public const string NoDisplay = "no DISPLAY is set and xvfb-run is not installed (apt-get install xvfb xauth libgl1-mesa-dri): the window cannot be driven.";

    public XvfbFactAttribute()
    {
        if (!Engine.Tests.Rendering.TestDisplay.Available) Skip = NoDisplay;
    }

    /// <summary>Sends clicks and keys to a window as a person would (press and release back to back).</summary>
    public static string? Xdotool { get; } = Engine.Tests.Rendering.TestDisplay.FindOnPath("xdotool");

    /// <summary>A small window manager, so minimising is real; without one the drill takes the host's minimised path directly.</summary>
    public static string? Openbox { get; } = Engine.Tests.Rendering.TestDisplay.FindOnPath("openbox");
}

/// <summary>A window test that also clicks and types into the window with xdotool; skipped, with the reason, without either tool.</summary>
public sealed class XvfbXdotoolFactAttribute : FactAttribute
{
    public XvfbXdotoolFactAttribute()
    {
        if (!Engine.Tests.Rendering.TestDisplay.Available) Skip = XvfbFactAttribute.NoDisplay;
        else if (XvfbFactAttribute.Xdotool is null) Skip = "xdotool is not installed (apt-get install xdotool): nothing can click the window.";
    }
}

/// <summary>A table of window cases, run and skipped as <see cref="XvfbFactAttribute"/>.</summary>
public sealed class XvfbTheoryAttribute : TheoryAttribute
{
    public XvfbTheoryAttribute()
    {
        if (!Engine.Tests.Rendering.TestDisplay.Available) Skip = XvfbFactAttribute.NoDisplay;
    }
}
