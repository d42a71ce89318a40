using System.Diagnostics;
using System.Text.Json;
using _Drenvik_;
using _Drenvik_.Scripts.UI.MainMenu;
using Engine.Content;
using Engine.Core;
using Engine.Hosting;

namespace Drenvik.Desktop;

/// <summary>Sets up folders, logging and content checks, then runs the game in a window or headless.</summary>
public static class Launcher
{
    public static int Run(LaunchOptions options, TextWriter output, TextWriter error)
    {
        var dataDir = options.DataDir ?? AppPaths.DefaultDataDirectory();
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The game still plays; the save store says once that it cannot save and keeps trying.
            error.WriteLine($"drenvik: the data folder '{dataDir}' cannot be created ({e.Message}); this run keeps no log file.");
        }
        var console = new ConsoleLogSink { MinimumLevel = options.Headless ? LogLevel.Warning : LogLevel.Info };
        Log.AddSink(console);
        using var fileLog = FileLogSink.TryOpen(Path.Combine(dataDir, "drenvik.log"));
        if (fileLog is not null) Log.AddSink(fileLog);
        try
        {
            var context = new HostContext
            {
                DataDirectory = dataDir,
                ContentDirectory = options.ContentDir ?? AppPaths.DefaultContentDirectory(),
                Headless = options.Headless,
                RecordAudioPath = options.RecordAudioPath,
                Options = options.ToGameOptions(),
            };

            var problems = CheckContent(context);
            if (problems.Count > 0)
            {
                foreach (var p in problems) error.WriteLine("drenvik: " + p);
                error.WriteLine($"drenvik: {problems.Count} content problem(s); nothing was started.");
                return 3;
            }
            if (options.ValidateContent)
            {
                output.WriteLine("Content is valid.");
                return 0;
            }
            if (options.RecordAudioPath is { } recording && !CanWrite(recording, error)) return 2;
            return options.Headless ? RunHeadless(options, context, error) : WindowRunner.Run(options, context, error);
        }
        finally
        {
            Log.RemoveSink(console);
            if (fileLog is not null) Log.RemoveSink(fileLog);
        }
    }

    private static bool CanWrite(string path, TextWriter error)
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (File.Create(path)) { }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"drenvik: --record-audio: '{path}' cannot be written ({e.Message}); nothing was started.");
            return false;
        }
    }

    /// <summary>Checks every scene and data file on a throw-away runtime, before any window opens.</summary>
    public static List<ContentError> CheckContent(HostContext context)
    {
        // The check's throw-away run records nothing.
        if (context.RecordAudioPath is not null)
            context = new HostContext { DataDirectory = context.DataDirectory, ContentDirectory = context.ContentDirectory, Headless = context.Headless, Options = context.Options };
        var host = new HeadlessHost(context: context, strict: false);
        try
        {
            new DrenvikGame().Configure(host.Runtime, context);
            return ContentValidator.Validate(host.Runtime);
        }
        catch (ContentException e)
        {
            return e.Errors.ToList();
        }
    }

    private static int RunHeadless(LaunchOptions options, HostContext context, TextWriter error)
    {
        var game = new DrenvikGame();
        var probe = options.SoakSamples ? new SoakProbe(Hosted(game, options)) : null;
        var host = new HeadlessHost(probe ?? Hosted(game, options), context, options.FixedDt ?? 1.0 / 60.0, strict: false);
        var stats = new FrameStatistics();
        var steady = new SteadyPlayStatistics();
        int limit = options.Frames ?? int.MaxValue;
        var started = DateTime.UtcNow;
        object? startup = null;
        for (int i = 0; i < limit && !host.Runtime.QuitRequested; i++)
        {
            steady.BeforeFrame(host.Runtime);
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrame();
            long after = GC.GetAllocatedBytesForCurrentThread();
            var f = host.Runtime.LastFrame;
            stats.Add(f.TotalSeconds, f.RenderSeconds, after - before);
            steady.AfterFrame(host.Runtime, after - before);
            if (startup is null && MainMenuScreen.AcceptsDrag(host.Runtime)) startup = StartupEntry(host.Runtime, i + 1);
        }
        host.Quit();
        if (options.ReportPath is not null)
        {
            var sections = new List<(string, object?)> { ("steadyPlay", steady.Summary()) };
            if (probe is not null) sections.Add(("soakSamples", probe.Report()));
            WriteReport(options.ReportPath, host.Runtime, game, stats.Summary(), stats.Count, DateTime.UtcNow - started, error, startup, sections);
        }
        return Log.ErrorCount > 0 ? 1 : 0;
    }

    /// <summary>The game as the host should run it: inside the offline drill when one was asked for.</summary>
    public static IGame Hosted(DrenvikGame game, LaunchOptions options) =>
        options.OfflineEvery is { } period ? new OfflineDrill(game, period) : game;

    /// <summary>
    /// The first interactive frame: seconds from the process's start to the end of the first frame in which
    /// the main menu would take a drag, that frame's number and the game time it had reached.
    /// </summary>
    internal static object StartupEntry(Runtime runtime, int frame)
    {
        double seconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        return new { firstInteractiveFrameSeconds = Math.Round(seconds, 3), frame, gameSeconds = Math.Round(runtime.Time.Time, 3) };
    }

    public static void WriteReport(string path, Runtime runtime, DrenvikGame game, object frameStatistics, int frames, TimeSpan wall, TextWriter error,
        object? startup = null, IEnumerable<(string Key, object? Value)>? extraSections = null)
    {
        var report = new Dictionary<string, object?>
        {
            ["frames"] = frames,
            ["wallSeconds"] = Math.Round(wall.TotalSeconds, 3),
            ["gameSeconds"] = Math.Round(runtime.Time.Time, 3),
            ["frameStatistics"] = frameStatistics,
            ["errorsLogged"] = Log.ErrorCount,
        };
        if (startup is not null) report["startup"] = startup;
        foreach (var (key, value) in game.ReportSections(runtime)) report[key] = value;
        if (extraSections is not null)
            foreach (var (key, value) in extraSections) report[key] = value;
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllText(path, JsonSerializer.Serialize(report, new JsonSerializerOptions { WriteIndented = true }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"drenvik: the report could not be written to '{path}': {e.Message}");
        }
    }
}
