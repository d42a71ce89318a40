/*
 * Plays the game frame by frame in one loop until the frame limit, the game's own quit or a
 * termination signal ends it. Each pass feeds the frame's times and allocated bytes to two
 * collectors, which are summarised only after the loop. Quitting the host, checking the saved
 * progress and writing the report follow in that order, and each can still turn the exit code into
 * a failure.
 */
using _Drenvik_;
using _Drenvik_.Scripts.UI.MainMenu;
using Drenvik.Drills;
using Engine.Core;
using Engine.Hosting;

namespace Drenvik.Desktop;

/// <summary>Runs the game without a window on a virtual clock, measuring every frame for the report.</summary>
public static class HeadlessRunner
{
    public static int Run(LaunchOptions options, HostContext context, TextWriter error, TerminationSignals signals)
    {
        var game = new DrenvikGame();
        var probe = options.SoakSamples ? new SoakProbe(Launcher.Hosted(game, options)) : null;
        var host = new HeadlessHost(probe ?? Launcher.Hosted(game, options), context, options.FixedDt ?? 1.0 / 60.0, strict: false);
        var stats = new FrameStatistics();
        var steady = new SteadyPlayStatistics();
        int limit = options.Frames ?? int.MaxValue;
        var started = DateTime.UtcNow;
        object? startup = null;
        for (int i = 0; i < limit && !host.Runtime.QuitRequested && !signals.StopRequested; i++)
        {
            steady.BeforeFrame(host.Runtime);
            // Read right around the frame, so what the collectors allocate is not counted;
            // allocations on other threads are not seen.
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrame();
            long after = GC.GetAllocatedBytesForCurrentThread();
            var f = host.Runtime.LastFrame;
            stats.Add(f.TotalSeconds, f.RenderSeconds, after - before);
            steady.AfterFrame(host.Runtime, after - before);
            // Taken once, after the first frame that leaves the menu accepting a drag; i + 1
            // counts frames run, so loop index 0 gives 1.
            if (startup is null && MainMenuScreen.AcceptsDrag(host.Runtime)) startup = RunReport.StartupEntry(host.Runtime, i + 1);
        }
        host.Quit();
        // Read after the quit, so errors logged while quitting count too.
        int code = (int)(Log.ErrorCount > 0 ? ExitCode.Failed : ExitCode.Ok);
        if (!RunReport.ProgressSaved(host.Runtime, error)) code = (int)ExitCode.Failed;
        if (options.ReportPath is not null)
        {
            var sections = new List<(string, object?)> { ("steadyPlay", steady.Summary()) };
            if (probe is not null) sections.Add(("soakSamples", probe.Report()));
            if (!RunReport.Write(options.ReportPath, host.Runtime, game, stats.Summary(), stats.Count, DateTime.UtcNow - started, error, startup, sections)) code = (int)ExitCode.Failed;
        }
        // A signal's code wins even over Failed, but only after the save check and the report are
        // done.
        return signals.StopRequested ? signals.ExitCode : code;
    }
}
