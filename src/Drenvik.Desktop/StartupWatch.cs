using Drenvik.Drills;
using _Drenvik_.Scripts.UI.MainMenu;
using Engine.Rendering.Raylib;

namespace Drenvik.Desktop;

/// <summary>
/// Notes the window's first interactive frame (the main menu would take a drag) for the report, ends the
/// run as the window's close does when a termination signal came, and hands every pass on to the drill, if one runs.
/// </summary>
internal sealed class StartupWatch(IDesktopDriver? inner, TerminationSignals? signals = null) : IDesktopDriver
{
    public object? Entry { get; private set; }

    /// <summary>Seconds from the process's start to the end of the first frame shown (null before it).</summary>
    public double? FirstDrawnFrameSeconds { get; private set; }

    public void BeforeFrame(DesktopHost host)
    {
        // The pass after a frame begins once that frame is on the screen.
        if (FirstDrawnFrameSeconds is null && host.Stats.Frames >= 1) FirstDrawnFrameSeconds = RunReport.SecondsSinceStart();
        if (signals is { StopRequested: true }) host.Runtime?.RequestQuit();
        inner?.BeforeFrame(host);
    }

    public void AfterDraw(DesktopHost host)
    {
        if (Entry is null && host.Runtime is { } runtime && MainMenuScreen.AcceptsDrag(runtime))
            Entry = RunReport.StartupEntry(runtime, (int)runtime.Time.FrameCount, FirstDrawnFrameSeconds);
        inner?.AfterDraw(host);
    }
}
