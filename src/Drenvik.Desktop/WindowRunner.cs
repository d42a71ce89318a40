/*
 * Plays the game in a desktop window and turns how the run went into a process exit code. Run
 * hands one DesktopHost the game, the startup watch (which passes each call on to the drill, if
 * there is one) and a per-pass callback that halts frames while a replay is watched. Once the host
 * returns, the drill's verdict, the report and the closing save are checked in that order. Each
 * failure can only replace a code of 0, so the first one decides.
 */
using Drenvik.Drills;
using _Drenvik_;
using Engine.Hosting;
using Engine.Rendering.Raylib;

namespace Drenvik.Desktop;

/// <summary>Runs the game in the desktop window.</summary>
public static class WindowRunner
{
    public static int Run(LaunchOptions options, HostContext context, TextWriter error, TerminationSignals signals)
    {
        var game = new DrenvikGame();
        var drill = options.WindowDrill ? new WindowDrill(context.DataDirectory) : null;
        var startup = new StartupWatch(drill, signals);
        var viewer = new ReplayViewer(context, options.Quality);
        bool watched = false;
        var host = new DesktopHost(Launcher.Hosted(game, options), context, new DesktopHostOptions
        {
            Width = options.Width,
            Height = options.Height,
            Frames = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
            FixedFrameTime = options.FixedDt,
            Driver = startup,
            // The drill's own resizes are not the player's window.
            PlacementPath = drill is null ? Path.Combine(context.DataDirectory, WindowPlacement.FileName) : null,
            UseRememberedPlacement = !options.SizeGiven,
            IconPath = Path.Combine(context.ContentDirectory, "Icons", "drenvik.png"),
            // While a replay is watched from an end screen the game holds still.
            FramesPerPass = h =>
            {
                // Set from inside the pass because the host may have no Runtime yet; the null
                // check leaves a viewer already registered in place.
                if (h.Runtime is { } r && r.GetService<IReplayViewer>() is null) r.SetService<IReplayViewer>(viewer);
                if (viewer.IsWatching) { watched = true; return 0; }
                // Back from watching: whatever was pressed on this window meanwhile is let go.
                if (watched) { watched = false; h.Input.ReleaseAll(); }
                return 1;
            },
        });
        // Taken before the host runs, so the report's wall time includes opening the window and
        // any time spent watching a replay.
        var started = DateTime.UtcNow;
        int code;
        try { code = host.Run(); }
        // Closed, stopped by a signal or failed: a replay it opened does not outlive it.
        finally { viewer.Dispose(); }
        if (code == (int)ExitCode.CannotStart) error.WriteLine("drenvik: no window could be opened (is there a display? try xvfb-run, or --headless).");
        if (drill is not null)
        {
            // An unfinished drill is closed with a reason before Passed is read.
            if (!drill.Finished) drill.Finish(host.Runtime is null ? "the window never ran" : "the run ended before the drill did");
            if (!drill.Passed)
            {
                error.WriteLine($"drenvik: the window drill failed; see {Path.Combine(context.DataDirectory, WindowDrill.VerdictFileName)}.");
                if (code == 0) code = (int)ExitCode.Failed;
            }
        }
        // The code is tested last, so the report is still attempted after an earlier failure.
        if (options.ReportPath is not null && host.Runtime is not null
            && !RunReport.Write(options.ReportPath, host.Runtime, game, host.Stats.Summary(), host.Stats.Frames, DateTime.UtcNow - started, error, startup.Entry,
                new (string, object?)[] { ("display", host.Display?.Summary()), ("graphics", GraphicsSummary(host.Runtime)) })
            && code == 0) code = (int)ExitCode.Failed;
        if (host.Runtime is not null && !RunReport.ProgressSaved(host.Runtime, error) && code == 0) code = (int)ExitCode.Failed;
        // A signal outranks every result above: SIGTERM gives 143 even if the save failed, which
        // then shows only on the error output.
        return signals.StopRequested ? signals.ExitCode : code;
    }

    /// <summary>
    /// Called after the run, so these are the settings the world ended with.
    /// </summary>
    private static object GraphicsSummary(Engine.Core.Runtime runtime)
    {
        var world = Engine.Rendering.RenderWorld.Of(runtime);
        return new
        {
            renderer = Engine.Rendering.Raylib.GlInfo.LastRenderer,
            qualityLevel = world.QualityLevel,
            shadows = world.Shadows,
            shadowMapSize = world.ShadowMapSize,
            shadowRefreshInterval = world.ShadowRefreshInterval,
        };
    }
}
