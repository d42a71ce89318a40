using System.Diagnostics;
using System.Globalization;
using _Drenvik_;
using _Drenvik_.Scripts.Game.Replays;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering.Raylib;
using Engine.Replays;

namespace Drenvik.Desktop;

/// <summary>
/// `--replay FILE`: plays a recorded level, headless or in the window, on a data folder of its own made
/// from the save the level started from, and says whether it played out as recorded (every step's state
/// hash) or where it first did not. A replay of another build or other content is not played: it would
/// not play out the same.
/// </summary>
public static class ReplayRunner
{
    public static int Run(LaunchOptions options, TextWriter output, TextWriter error, TerminationSignals signals)
    {
        string path = options.ReplayPath!;
        Replay replay;
        try { replay = Replay.FromBytes(GuardedFile.ReadAll(path, FileRole.Replay)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"drenvik: the replay '{path}' cannot be read ({e.Message}).");
            return (int)ExitCode.WrongArgument;
        }
        catch (ReplayFileException e)
        {
            error.WriteLine($"drenvik: '{path}' is refused: {e.Message}.");
            return (int)ExitCode.WrongArgument;
        }
        string content = options.ContentDir ?? AppPaths.DefaultContentDirectory();
        if (replay.ProgramVersion != LevelReplays.ProgramVersion)
        {
            error.WriteLine($"drenvik: '{path}' was recorded by another version of the program ({replay.ProgramVersion}; this is {LevelReplays.ProgramVersion}), and would not play out the same; it is not played.");
            return (int)ExitCode.Failed;
        }
        if (replay.ContentDigest != ReplayBuild.ContentDigest(content))
        {
            error.WriteLine($"drenvik: '{path}' was recorded with other content (levels, data files) than '{content}' holds, and would not play out the same; it is not played.");
            return (int)ExitCode.Failed;
        }

        string dataDir = Path.Combine(Path.GetTempPath(), "drenvik-replay-" + Guid.NewGuid().ToString("N"));
        var console = new ConsoleLogSink { MinimumLevel = LogLevel.Warning };
        Log.AddSink(console);
        try
        {
            Directory.CreateDirectory(dataDir);
            LevelReplays.WriteStartingSave(replay, dataDir);
            // The save it started from holds its level.
            var gameOptions = new Dictionary<string, string> { ["replay"] = path };
            if (options.Quality is { } quality) gameOptions["quality"] = quality;
            var context = new HostContext { DataDirectory = dataDir, ContentDirectory = content, Headless = options.Headless, Options = gameOptions };
            LevelReplays.PrepareToPlay(replay);
            var started = DateTime.UtcNow;
            ReplayPlayer? player = options.Headless ? PlayHeadless(replay, context, signals) : PlayInWindow(replay, context, options, signals);
            if (player is null)
            {
                error.WriteLine("drenvik: no window could be opened to play the replay (is there a display? try xvfb-run, or --headless).");
                return (int)ExitCode.CannotStart;
            }
            if (signals.StopRequested) return signals.ExitCode;
            return Verdict(path, replay, player, DateTime.UtcNow - started, output, error);
        }
        finally
        {
            Log.RemoveSink(console);
            try { Directory.Delete(dataDir, true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    // Enough frames past the recording for the level to load at the start.
    private const int SpareFrames = 600;

    private static ReplayPlayer PlayHeadless(Replay replay, HostContext context, TerminationSignals signals)
    {
        var host = new HeadlessHost(new DrenvikGame(), context, strict: false);
        var player = Attach(host.Runtime, replay);
        int limit = replay.Frames.Count + SpareFrames;
        for (int i = 0; i < limit && !player.IsDone && !signals.StopRequested; i++) host.RunFrame(player.NextDelta);
        host.Runtime.Shutdown();
        return player;
    }

    /// <summary>Set for a replay watched from the game's end screens: it stays on its last picture until closed.</summary>
    public const string WatchVariable = "DRENVIK_REPLAY_WATCH";

    private static ReplayPlayer? PlayInWindow(Replay replay, HostContext context, LaunchOptions options, TerminationSignals signals)
    {
        var first = replay.Frames.Count > 0 ? replay.Frames[0] : default;
        var driver = new WindowDriver(replay, signals, holdAtEnd: Environment.GetEnvironmentVariable(WatchVariable) == "1");
        var host = new DesktopHost(new DrenvikGame(), context, new DesktopHostOptions
        {
            // The level's layout depends on the screen it was played on.
            Width = options.SizeGiven || first.ScreenWidth <= 0 ? options.Width : first.ScreenWidth,
            Height = options.SizeGiven || first.ScreenHeight <= 0 ? options.Height : first.ScreenHeight,
            Title = "Drenvik replay: Space pause, F double speed, Enter skip to the end, Esc back",
            ScreenshotPath = options.ScreenshotPath,
            UseRememberedPlacement = false,
            FrameTimeSource = () => driver.Player?.NextDelta ?? 1.0 / 60.0,
            FramesPerPass = driver.FramesThisPass,
            Driver = driver,
            Overlay = driver.DrawOverlay,
            OverlayFontPath = Path.Combine(context.ContentDirectory, "Fonts", "Comfortaa-Bold.ttf"),
            IconPath = Path.Combine(context.ContentDirectory, "Icons", "drenvik.png"),
        });
        int code = host.Run();
        return code == (int)ExitCode.CannotStart ? null : driver.Player;
    }

    private static ReplayPlayer Attach(Runtime runtime, Replay replay)
    {
        var player = ReplayPlayer.Install(runtime, replay);
        // The recording began as the level's scene was built; so does the playing.
        runtime.Scenes.SceneBuilding += index => { if (index >= 1 && player.FramesPlayed == 0 && !player.IsPlaying) player.Begin(); };
        return player;
    }

    /// <summary>The window's replay: the recorded frames at their pace, paused, at double speed or run to the end.</summary>
    private sealed class WindowDriver(Replay replay, TerminationSignals signals, bool holdAtEnd) : IDesktopDriver
    {
        private bool paused, fast, skip;
        // The recording's frames before the player first touched anything: the level's idle menu, which
        // invites a drag that a replay does not take. Run through undrawn.
        private readonly int firstMove = FirstMove(replay);
        private readonly Stopwatch ended = new();

        public ReplayPlayer? Player { get; private set; }

        public void BeforeFrame(DesktopHost host)
        {
            if (host.Runtime is not { } runtime) return;
            Player ??= Attach(runtime, replay);
            if (signals.StopRequested) runtime.RequestQuit();
            // Watched from the game: once played out it says so, then goes back by itself (or at once on a press).
            if (holdAtEnd && Player.IsDone)
            {
                if (!ended.IsRunning) ended.Start();
                else if (ended.Elapsed.TotalSeconds >= CloseAfterSeconds || AnyPress(host.Input)) runtime.RequestQuit();
            }
        }

        // Ended once its last frame is drawn, so a --screenshot shows the level's end.
        public void AfterDraw(DesktopHost host)
        {
            if (Player is { IsDone: true } && !holdAtEnd) host.Runtime?.RequestQuit();
        }

        public int FramesThisPass(DesktopHost host)
        {
            // The window's own presses this pass, before the replay's input takes their place.
            var keys = host.Input;
            if (keys.GetKeyDown(Key.Escape))
            {
                host.Runtime?.RequestQuit();
                // Nothing more of the game runs: a frame past the recording's end is no longer the recording.
                return Player is { IsDone: true } ? 0 : 1;
            }
            if (keys.GetKeyDown(Key.Space)) paused = !paused;
            if (keys.GetKeyDown(Key.F)) fast = !fast;
            if (keys.GetKeyDown(Key.Enter)) skip = true;
            if (Player is not { } player || (!player.IsPlaying && !player.IsDone)) return 1;
            if (player.IsDone) return holdAtEnd ? 0 : 1;
            if (skip) return replay.Frames.Count - player.FramesPlayed;
            if (player.FramesPlayed < firstMove) return firstMove - player.FramesPlayed;
            if (paused) return 0;
            return fast ? 2 : 1;
        }

        /// <summary>The badge over the picture: that it is a replay, its keys and its state.</summary>
        public void DrawOverlay(DesktopHost host)
        {
            if (Player is { IsDone: true } && holdAtEnd)
            {
                host.DrawStrip(ReplayOverText, 0f, 0.06f, highlight: true);
                host.DrawStrip(GoingBackText, 0.06f, 0.035f, highlight: true);
                return;
            }
            host.DrawStrip(BadgeText(paused, fast), 0f, 0.034f, highlight: true);
        }
    }

    /// <summary>Seconds a watched replay stays on its end before going back to the game.</summary>
    public const double CloseAfterSeconds = 3.0;

    public const string ReplayOverText = "REPLAY OVER";
    public const string GoingBackText = "Back to the game in a moment (or press any key)";

    public static string BadgeText(bool paused, bool fast) =>
        "REPLAY" + (paused ? " (paused)" : fast ? " (2x)" : "") + "  -  Space pause, F 2x, Enter skip, Esc back";

    /// <summary>The first frame in which the player pressed, dragged or steered anything (the recording's length when never).</summary>
    public static int FirstMove(Replay replay)
    {
        for (int i = 0; i < replay.Frames.Count; i++)
        {
            var input = replay.Frames[i].Input;
            if ((input.Pointer & (InputSnapshot.Pressed | InputSnapshot.Held)) != 0 || input.KeysPressed != 0 || input.KeysHeld != 0
                || input.PadPressed != 0 || input.PadHeld != 0 || input.GamepadLeftStick != System.Numerics.Vector2.Zero) return i;
        }
        return replay.Frames.Count;
    }

    private static bool AnyPress(InputState input)
    {
        var now = input.Capture();
        return now.KeysPressed != 0 || (now.Pointer & InputSnapshot.Pressed) != 0 || now.PadPressed != 0;
    }

    private static int Verdict(string path, Replay replay, ReplayPlayer player, TimeSpan took, TextWriter output, TextWriter error)
    {
        string level = replay.StartValue(LevelReplays.LevelKey);
        if (player.Matches)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"Replay matches: level {level} {replay.Result} in {replay.Seconds:0.00} s, {replay.Frames.Count} frames, {replay.Steps} steps, state hash {replay.FinalHash:x16} (played in {took.TotalSeconds:0.0} s)."));
            return (int)ExitCode.Ok;
        }
        if (player.FirstDivergentStep is int step)
            error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"drenvik: replay '{path}' of level {level} diverged at step {step} of {replay.Steps} (frame {player.FirstDivergentFrame} of {replay.Frames.Count}, {step * TimeState.DefaultFixedDeltaTime:0.00} s after the level loaded)."));
        else if (!player.IsDone && player.FramesPlayed > 0)
            error.WriteLine($"drenvik: replay '{path}' of level {level} was stopped after {player.FramesPlayed} of its {replay.Frames.Count} frames; it matched as far as it went.");
        else if (!player.IsDone)
            error.WriteLine($"drenvik: replay '{path}' of level {level} never began: its level did not load.");
        else
            error.WriteLine($"drenvik: replay '{path}' of level {level} ended after {player.StepsPlayed} steps with state hash {player.Running:x16}, recorded: {replay.Steps} steps, {replay.FinalHash:x16}.");
        return (int)ExitCode.Failed;
    }
}
