using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Serialization;
using _Drenvik_;
using _Drenvik_.Scripts.UI.MainMenu;
using Engine.Content;
using Engine.Core;
using Engine.Hosting;
using Packages.SaveStore;

namespace Drenvik.Desktop;

/// <summary>Sets up folders, logging and content checks, then runs the game in a window or headless.</summary>
public static class Launcher
{
    /// <summary>Exit code of a copy that found its data folder in use by another.</summary>
    public const int FolderInUseExitCode = 4;

    public static int Run(LaunchOptions options, TextWriter output, TextWriter error)
    {
        using var signals = TerminationSignals.Install();
        return Run(options, output, error, signals);
    }

    public static int Run(LaunchOptions options, TextWriter output, TextWriter error, TerminationSignals signals)
    {
        var dataDir = options.DataDir ?? AppPaths.DefaultDataDirectory();
        // Checking content reads nothing in the data folder, so it needs no lock and may run beside a game.
        if (options.ValidateContent) return Validate(options, dataDir, output, error);
        StartPreparing();

        bool folderMade = true;
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The game still plays; the save store says once that it cannot save and keeps trying.
            error.WriteLine($"drenvik: the data folder '{dataDir}' cannot be created ({e.Message}); this run keeps no log file.");
            folderMade = false;
        }
        DataFolderLock? folderLock = null;
        if (folderMade)
        {
            switch (DataFolderLock.TryAcquire(dataDir, out folderLock, out var lockProblem))
            {
                case DataFolderLock.Outcome.InUse:
                    error.WriteLine($"drenvik: the data folder '{dataDir}' is in use by another copy of the game; close that one first, or give this one its own --data-dir. Nothing was started.");
                    return FolderInUseExitCode;
                case DataFolderLock.Outcome.Unavailable:
                    error.WriteLine($"drenvik: the data folder '{dataDir}' cannot be locked ({lockProblem}); nothing was started.");
                    return FolderInUseExitCode;
            }
        }
        // Held to the very end: past the last save's rename, so no second copy can start while it is written.
        using var heldLock = folderLock;
        var console = new ConsoleLogSink { MinimumLevel = options.Headless ? LogLevel.Warning : LogLevel.Info };
        Log.AddSink(console);
        string? logProblem = null;
        using var fileLog = folderMade ? FileLogSink.TryOpen(Path.Combine(dataDir, "drenvik.log"), out logProblem) : null;
        if (fileLog is not null) Log.AddSink(fileLog);
        else if (folderMade) error.WriteLine($"drenvik: the log file cannot be written ({logProblem}); this run keeps no log file.");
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

            var problems = CheckContentUnlessStamped(context);
            if (problems.Count > 0)
            {
                foreach (var p in problems) error.WriteLine("drenvik: " + p);
                error.WriteLine($"drenvik: {problems.Count} content problem(s); nothing was started.");
                return 3;
            }
            if (signals.StopRequested) return signals.ExitCode;
            if (options.RecordAudioPath is { } recording && !CanWrite(recording, error)) return 2;
            return options.Headless ? RunHeadless(options, context, error, signals) : WindowRunner.Run(options, context, error, signals);
        }
        finally
        {
            Log.RemoveSink(console);
            if (fileLog is not null) Log.RemoveSink(fileLog);
        }
    }

    /// <summary>
    /// Work the first frames need that stands on its own is done on a thread of its own from the first moment,
    /// while the content is looked at and the window opens: the kinds of data asset are looked up and the screens'
    /// icons painted. A failure there only means the game does that work itself when it first needs it.
    /// </summary>
    private static void StartPreparing()
    {
        var thread = new Thread(() =>
        {
            try
            {
                // In the order the start needs them: the asset kinds at the first settings file, the icons with the level.
                ResourceStore.ScanAssetTypes();
                _Drenvik_.Content.ScreensArt.PaintAll();
            }
            catch (Exception e) { Log.Warning($"Preparing the first frames ahead failed ({e.Message}); they do it themselves."); }
        }) { IsBackground = true, Name = "Start-up preparation" };
        thread.Start();
    }

    /// <summary>How this start's content check went, for the report: "full" or "stamp" (skipped, the content unchanged since it passed).</summary>
    internal static string ContentCheck { get; private set; } = "full";

    /// <summary>Seconds the content check (or the look at the stamp) took at this start.</summary>
    internal static double ContentCheckSeconds { get; private set; }

    /// <summary>
    /// The full content check, skipped when a stamp beside the content or in the data folder says this
    /// program found exactly these files good. A passing check leaves its stamp in the data folder.
    /// </summary>
    public static List<ContentError> CheckContentUnlessStamped(HostContext context)
    {
        long started = Stopwatch.GetTimestamp();
        try
        {
            var digest = ContentStamp.Compute(context.ContentDirectory);
            var dataStamp = Path.Combine(context.DataDirectory, ContentStamp.FileName);
            if (digest is not null
                && (ContentStamp.Matches(Path.Combine(context.ContentDirectory, ContentStamp.FileName), digest) || ContentStamp.Matches(dataStamp, digest)))
            {
                ContentCheck = "stamp";
                return new List<ContentError>();
            }
            ContentCheck = "full";
            var problems = CheckContent(context);
            if (problems.Count == 0 && digest is not null) ContentStamp.Write(dataStamp, digest);
            return problems;
        }
        finally
        {
            ContentCheckSeconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        }
    }

    private static int Validate(LaunchOptions options, string dataDir, TextWriter output, TextWriter error)
    {
        var context = new HostContext
        {
            DataDirectory = dataDir,
            ContentDirectory = options.ContentDir ?? AppPaths.DefaultContentDirectory(),
            Headless = true,
        };
        // Taken before the check, so a file changed while it runs is not vouched for.
        var digest = ContentStamp.Compute(context.ContentDirectory);
        var problems = CheckContent(context);
        if (problems.Count > 0)
        {
            foreach (var p in problems) error.WriteLine("drenvik: " + p);
            error.WriteLine($"drenvik: {problems.Count} content problem(s); nothing was started.");
            return 3;
        }
        // Checked in full whatever any stamp says; its own stamp lets the next start skip it (and a publish ships it).
        if (digest is not null)
        {
            try
            {
                Directory.CreateDirectory(dataDir);
                ContentStamp.Write(Path.Combine(dataDir, ContentStamp.FileName), digest);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        output.WriteLine("Content is valid.");
        return 0;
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
            // A store in memory: checking content must not read, or set aside, the save in the data folder.
            new SaveStore(null).Attach(host.Runtime);
            new DrenvikGame().Configure(host.Runtime, context);
            return ContentValidator.Validate(host.Runtime);
        }
        catch (ContentException e)
        {
            return e.Errors.ToList();
        }
    }

    private static int RunHeadless(LaunchOptions options, HostContext context, TextWriter error, TerminationSignals signals)
    {
        var game = new DrenvikGame();
        var probe = options.SoakSamples ? new SoakProbe(Hosted(game, options)) : null;
        var host = new HeadlessHost(probe ?? Hosted(game, options), context, options.FixedDt ?? 1.0 / 60.0, strict: false);
        var stats = new FrameStatistics();
        var steady = new SteadyPlayStatistics();
        int limit = options.Frames ?? int.MaxValue;
        var started = DateTime.UtcNow;
        object? startup = null;
        for (int i = 0; i < limit && !host.Runtime.QuitRequested && !signals.StopRequested; i++)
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
        int code = Log.ErrorCount > 0 ? 1 : 0;
        if (!ProgressSaved(host.Runtime, error)) code = 1;
        if (options.ReportPath is not null)
        {
            var sections = new List<(string, object?)> { ("steadyPlay", steady.Summary()) };
            if (probe is not null) sections.Add(("soakSamples", probe.Report()));
            if (!WriteReport(options.ReportPath, host.Runtime, game, stats.Summary(), stats.Count, DateTime.UtcNow - started, error, startup, sections)) code = 1;
        }
        return signals.StopRequested ? signals.ExitCode : code;
    }

    /// <summary>False (said on <paramref name="error"/>) when the closing save could not reach the file.</summary>
    internal static bool ProgressSaved(Runtime runtime, TextWriter error)
    {
        var store = runtime.GetService<SaveStore>();
        if (store is null || !store.HasUnsavedChanges || store.FilePath is null) return true;
        error.WriteLine($"drenvik: the progress of this run could not be saved to '{store.FilePath}'.");
        return false;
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
        return new
        {
            firstInteractiveFrameSeconds = Math.Round(seconds, 3), frame, gameSeconds = Math.Round(runtime.Time.Time, 3),
            contentCheck = ContentCheck, contentCheckSeconds = Math.Round(ContentCheckSeconds, 3),
        };
    }

    /// <summary>Writes the run's report; false (said on <paramref name="error"/>) when it could not be written.</summary>
    public static bool WriteReport(string path, Runtime runtime, DrenvikGame game, object frameStatistics, int frames, TimeSpan wall, TextWriter error,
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
            var kind = PathProbe.Of(path);
            if (kind.Kind is not (FileKind.Missing or FileKind.Regular)) throw new IOException($"it is {kind.Description}, not a regular file");
            File.WriteAllText(path, JsonSerializer.Serialize(report, new JsonSerializerOptions { WriteIndented = true, NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals }));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"drenvik: the report could not be written to '{path}': {e.Message}");
            return false;
        }
    }
}
