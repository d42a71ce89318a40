using _Drenvik_;
using Drenvik.Drills;
using Engine.Content;
using Engine.Core;
using Engine.Hosting;

namespace Drenvik.Desktop;

/// <summary>Start-up: the data folder, its lock and the logs, the content check, then the game in a window or headless.</summary>
public static class Launcher
{
    public static int Run(LaunchOptions options, TextWriter output, TextWriter error)
    {
        using var signals = TerminationSignals.Install();
        return Run(options, output, error, signals);
    }

    public static int Run(LaunchOptions options, TextWriter output, TextWriter error, TerminationSignals signals)
    {
        var said = new StartupMessages(error);
        int code = Run(options, output, said, signals, out var logPath, out var failure);
        // A start that failed before anything was played, seen by no terminal: shown to the player in a window.
        if (failure != StartFailure.None && ErrorWindow.Wanted(options))
            ErrorWindow.Show(said.Lines, logPath, options.ContentDir ?? AppPaths.DefaultContentDirectory(), failure, options.Frames, options.ScreenshotPath);
        return code;
    }

    private static int Run(LaunchOptions options, TextWriter output, StartupMessages error, TerminationSignals signals, out string? logPath, out StartFailure failure)
    {
        logPath = null;
        failure = StartFailure.None;
        string? noHome = null;
        var dataDir = options.DataDir ?? AppPaths.DefaultDataDirectory(out noHome);
        // Checking content reads nothing in the data folder, so it needs no lock and may run beside a game.
        if (options.ValidateContent) return ContentCheck.Validate(options, dataDir, output, error);
        // A replay plays on a data folder of its own: watching it changes nothing of the player's.
        if (options.ReplayPath is not null) return ReplayRunner.Run(options, output, error, signals);
        if (dataDir is null)
        {
            // Never a folder relative to where the program was started: the next start from elsewhere would begin again.
            error.WriteLine($"drenvik: there is no folder to keep progress in ({noHome}); give one with --data-dir DIR, or set HOME. Nothing was started.");
            failure = StartFailure.NoHome;
            return (int)ExitCode.CannotStart;
        }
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
                    failure = StartFailure.FolderInUse;
                    error.WriteLine($"drenvik: the data folder '{dataDir}' is in use by another copy of the game; close that one first, or give this one its own --data-dir. Nothing was started.");
                    return (int)ExitCode.FolderInUse;
                case DataFolderLock.Outcome.Unavailable:
                    failure = StartFailure.FolderLocked;
                    error.WriteLine($"drenvik: the data folder '{dataDir}' cannot be locked ({lockProblem}); nothing was started.");
                    return (int)ExitCode.FolderInUse;
            }
        }
        // Held to the very end: past the last save's rename, so no second copy can start while it is written.
        using var heldLock = folderLock;
        var console = new ConsoleLogSink { MinimumLevel = options.Headless ? LogLevel.Warning : LogLevel.Info };
        Log.AddSink(console);
        var errorsLogged = error.ErrorsLogged();
        Log.AddSink(errorsLogged);
        string? logProblem = null;
        using var fileLog = folderMade ? FileLogSink.TryOpen(Path.Combine(dataDir, "drenvik.log"), out logProblem) : null;
        if (fileLog is not null)
        {
            Log.AddSink(fileLog);
            error.Log = fileLog;
            logPath = fileLog.Path;
        }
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

            var problems = ContentCheck.RunUnlessStamped(context);
            if (problems.Count > 0)
            {
                ContentCheck.Say(problems, error);
                failure = StartFailure.BrokenContent;
                return (int)ExitCode.CannotStart;
            }
            if (signals.StopRequested) return signals.ExitCode;
            if (options.RecordAudioPath is { } recording && !CanWrite(recording, error)) return (int)ExitCode.WrongArgument;
            if (options.Headless) return HeadlessRunner.Run(options, context, error, signals);
            int code = WindowRunner.Run(options, context, error, signals);
            if (code == (int)ExitCode.CannotStart) failure = StartFailure.NoWindow;
            return code;
        }
        finally
        {
            error.Log = null;
            Log.RemoveSink(errorsLogged);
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

    private static bool CanWrite(string path, TextWriter error)
    {
        try
        {
            using (GuardedFile.Open(path, FileRole.AudioRecording, FileOpening.Replace)) { }
            return true;
        }
        catch (IOException e)
        {
            error.WriteLine($"drenvik: --record-audio: {e.Message}; nothing was started.");
            return false;
        }
    }


    /// <summary>The game as the host should run it: inside the offline drill when one was asked for.</summary>
    public static IGame Hosted(DrenvikGame game, LaunchOptions options) =>
        options.OfflineEvery is { } period ? new OfflineDrill(game, period) : game;
}
