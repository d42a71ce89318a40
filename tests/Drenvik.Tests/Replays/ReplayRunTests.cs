/*
 * Plays levels headlessly in this process so that the game writes its replay files, then hands a
 * file to a separate run of the program and judges that run by its exit code and printed text. A
 * test takes a data folder from NewFolder, boots the game on it with Start, runs the host until a
 * state or the quit request is reached, and shuts the runtime down before it reads the folder
 * through Replays. PlayBack then starts the child process. The game keeps state in statics, so
 * Start and Dispose both reset them.
 */
using System.Globalization;
using Drenvik.Tests.Faults;
using Drenvik.Tests.Support;
using _Drenvik_;
using _Drenvik_.Scripts.Game.Replays;
using _Drenvik_.Scripts.Game.WorldLimits;
using Engine.Hosting;
using Engine.Physics;
using Engine.Replays;
using Tovask.Scripts.Systems.GameStateSystem;

namespace Drenvik.Tests.Replays;

/// <summary>Levels recorded as they are played, and `--replay` playing them back in the program.</summary>
public sealed class ReplayRunTests : IDisposable
{
    private readonly List<string> folders = new();

    public void Dispose()
    {
        GameStatics.Reset();
        foreach (var f in folders) try { Directory.Delete(f, true); } catch (IOException) { }
    }

    /// <summary>
    /// Only picks a name and notes it for cleanup; nothing is created here, so a test that writes
    /// into the folder before the game does must create it first. The GUID keeps tests that run
    /// side by side apart.
    /// </summary>
    private string NewFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "drenvik-replays-" + Guid.NewGuid().ToString("N"));
        folders.Add(dir);
        return dir;
    }

    /// <summary>
    /// The level is the first one played and levels is how many are played in a row, so 4 and 2
    /// play levels 4 and 5. With autoplay the run ends by itself in a quit request; without it the
    /// test has to supply the input.
    /// </summary>
    private static (DrenvikGame, HeadlessHost) Start(string dataDir, int level, int levels = 1, bool autoplay = true)
    {
        GameStatics.Reset();
        var game = new DrenvikGame();
        var host = new HeadlessHost(game, new HostContext
        {
            DataDirectory = dataDir,
            ContentDirectory = AppPaths.DefaultContentDirectory(),
            Headless = true,
            Options = new Dictionary<string, string>
            {
                ["autoplay"] = autoplay ? "true" : "false",
                ["level"] = level.ToString(CultureInfo.InvariantCulture),
                ["levels"] = levels.ToString(CultureInfo.InvariantCulture),
            },
        }, strict: false);
        return (game, host);
    }

    /// <summary>
    /// Ordinal order lets a caller pair files with levels, as long as the level numbers have the
    /// same count of digits: level-10 sorts before level-9. The kept best wins lie in the same
    /// folder but do not match the default pattern.
    /// </summary>
    private static string[] Replays(string dataDir, string pattern = "level-*.replay") =>
        Directory.GetFiles(Path.Combine(dataDir, LevelReplays.FolderName), pattern).Order(StringComparer.Ordinal).ToArray();

    private static (int Code, string Output, string Error) PlayBack(string file, params string[] more) =>
        ProgramProcess.Run(120, new[] { "--replay", file, "--headless" }.Concat(more).ToArray());

    [Fact]
    public void Levels_played_one_after_another_play_back_in_a_program_of_their_own_exactly_and_the_best_win_of_each_is_kept()
    {
        string data = NewFolder();
        var (game, host) = Start(data, 4, levels: 2);
        Assert.True(host.RunUntil(() => host.Runtime.QuitRequested, maxSeconds: 300));
        host.Runtime.Shutdown();
        var results = game.Autopilot!.Results;
        Assert.Equal(new[] { "won", "won" }, results.Select(r => r.Result));

        var files = Replays(data);
        Assert.Equal(2, files.Length);
        // Playing them back touches nothing of the player's: it plays on a data folder of its own.
        var before = Snapshot(data);
        // Zip stops at the shorter side, so the length check above is what makes sure that both
        // levels are looked at. The size limit grows with the length of play: a 30 s replay must
        // stay under 50,000 bytes.
        foreach (var (file, level) in files.Zip(new[] { 4, 5 }))
        {
            var replay = Replay.FromBytes(File.ReadAllBytes(file));
            Assert.Equal(level.ToString(CultureInfo.InvariantCulture), replay.StartValue(LevelReplays.LevelKey));
            Assert.Equal("won", replay.Result);
            // A minute of play stays well under 100 KB.
            Assert.True(File.ReadAllBytes(file).Length < 100_000 * replay.Seconds / 60, $"{new FileInfo(file).Length} B for {replay.Seconds} s");
            Assert.True(File.Exists(Path.Combine(data, LevelReplays.FolderName, LevelReplays.BestFileName(level))));

            var (code, output, error) = PlayBack(file);
            Assert.True(code == 0, output + error);
            Assert.Contains($"Replay matches: level {level} won", output);
        }
        Assert.Equal(before, Snapshot(data));
    }

    /// <summary>
    /// Maps each relative path to the SHA-256 of its content, so comparing two snapshots shows a
    /// file added, removed, renamed or rewritten with other bytes; a mere change of timestamp goes
    /// unseen.
    /// </summary>
    private static Dictionary<string, string> Snapshot(string dir) =>
        Directory.GetFiles(dir, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(dir, f), f => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f))));

    /// <summary>
    /// The hazard exists only in the recorded run; playback loads the scene without it, so the
    /// level cannot fail where the recording did.
    /// </summary>
    [Fact]
    public void A_level_that_went_otherwise_than_its_scene_says_is_caught_at_the_step_it_first_differs_and_its_error_names_the_replay()
    {
        string data = NewFolder();
        var log = new LogLines();
        Log.AddSink(log);
        try
        {
            var (_, host) = Start(data, 1);
            // Something the level's scene does not hold: a deadly volume dropped in front of the cable during play.
            Assert.True(host.RunUntil(() => GameStateManager.CurrentState == GameState.Game, maxSeconds: 30));
            host.RunFor(1);
            var hazard = new SceneObject("Hazard");
            // Kept inactive until it is placed, sized and marked as a trigger, so that it does not
            // come alive half set up.
            hazard.SetActive(false);
            hazard.Transform.Position = new System.Numerics.Vector3(1f, 1f, _Drenvik_.Scripts.Game.Leveling.GameplayManager.CurrentPositionOfCable.Z + 3f);
            var volume = hazard.AddComponent<BoxCollider>();
            volume.IsTrigger = true;
            volume.Size = new System.Numerics.Vector3(6f, 8f, 1f);
            hazard.AddComponent<DeathTrigger>();
            hazard.SetActive(true);
            Log.Error("A test's own error, for the log to name the replay.");
            Assert.True(host.RunUntil(() => GameStateManager.CurrentState == GameState.LevelFailed, maxSeconds: 30));
            host.RunFrames(2);
            host.Runtime.Shutdown();
        }
        finally { Log.RemoveSink(log); }

        var file = Assert.Single(Replays(data));
        Assert.EndsWith("-failed.replay", file);
        Assert.Contains(log.Lines, l => l.Contains("Level 1 logged an error; its replay is") && l.Contains(file));

        var (code, output, error) = PlayBack(file);
        // Exit code 1 also stands for a replay of other content, so the message has to show that
        // it was a divergence.
        Assert.Equal(1, code);
        Assert.Matches(@"diverged at step \d+ of \d+ \(frame \d+ of \d+", error);
        Assert.DoesNotContain("matches", output);
    }

    // Watched from the game's end screen it holds on its end, says so, and closes by itself.
    [Drenvik.Tests.Window.XvfbTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_replay_plays_out_the_same_in_the_window_as_it_was_recorded_headless(bool watched)
    {
        string data = NewFolder();
        var (_, host) = Start(data, 1);
        Assert.True(host.RunUntil(() => host.Runtime.QuitRequested, maxSeconds: 120));
        host.Runtime.Shutdown();
        var file = Assert.Single(Replays(data));

        var environment = watched ? new Dictionary<string, string?> { [Drenvik.Desktop.ReplayRunner.WatchVariable] = "1" } : null;
        using var child = ProgramProcess.StartInWindow(new[] { "--replay", file, "--quality", "low" }, environment);
        int code = child.WaitForExit(240);
        Assert.True(code == 0, child.Output + child.Error);
        Assert.Contains("Replay matches: level 1 won", child.Output);
    }

    [Fact]
    public void A_level_restarted_part_way_is_kept_too_and_plays_back_to_where_it_was_left()
    {
        string data = NewFolder();
        // Played by hand (the autopilot takes the keys' presses for its own): the level started and steered.
        var (_, host) = Start(data, 2, autoplay: false);
        host.RunFor(2);
        // The press starts the level and is not released, so the move that follows, 60 right and
        // 40 up, steers it.
        host.PointerDown(new System.Numerics.Vector2(270, 600));
        host.RunFrame();
        host.PointerMove(new System.Numerics.Vector2(330, 560));
        Assert.True(host.RunUntil(() => GameStateManager.CurrentState == GameState.Game, maxSeconds: 5));
        host.RunFor(3);
        // Taken before the restart: the wait below looks for a count above this one, since earlier
        // loads have already raised it.
        int loads = host.Runtime.Scenes.LoadCount;
        // Paused, then R, the pause panel's restart key.
        host.Input.Events.KeyTap(Engine.Input.Key.Escape);
        host.RunFrames(2);
        host.Input.Events.KeyTap(Engine.Input.KeyBindings.Default(Engine.Input.InputAction.Restart, 0));
        Assert.True(host.RunUntil(() => host.Runtime.Scenes.LoadCount > loads, maxSeconds: 5), $"{GameStateManager.CurrentState} {host.Runtime.Scenes.LoadCount} {loads}");
        host.RunFrames(2);
        host.Runtime.Shutdown();

        var file = Assert.Single(Replays(data));
        Assert.EndsWith("-restarted.replay", file);
        var replay = Replay.FromBytes(File.ReadAllBytes(file));
        // Only the 3 s in play count: with the 2 s spent before the press it would come to 5 and
        // fall outside the range.
        Assert.InRange(replay.Seconds, 2.5, 3.5);
        var (code, output, error) = PlayBack(file);
        Assert.True(code == 0, output + error);
        Assert.Contains("Replay matches: level 2 restarted", output);
    }

    [Fact]
    public void A_replay_of_other_content_is_not_played_and_only_the_latest_fifty_are_kept()
    {
        string data = NewFolder();
        string folder = Path.Combine(data, LevelReplays.FolderName);
        Directory.CreateDirectory(folder);
        // Write times run from 100 hours ago for 00 to 46 hours ago for 54, all older than the
        // level about to be played. That one makes 56 files, so a limit of fifty drops the six
        // oldest, 00 to 05.
        for (int i = 0; i < 55; i++)
        {
            string old = Path.Combine(folder, $"level-9-old-{i:00}-won.replay");
            File.WriteAllText(old, "old");
            File.SetLastWriteTimeUtc(old, DateTime.UtcNow.AddHours(-100 + i));
        }
        var (_, host) = Start(data, 1);
        Assert.True(host.RunUntil(() => host.Runtime.QuitRequested, maxSeconds: 120));
        host.Runtime.Shutdown();

        var kept = Replays(data);
        Assert.Equal(LevelReplays.KeptLatest, kept.Length);
        Assert.DoesNotContain(kept, f => f.Contains("-old-00-") || f.Contains("-old-05-"));
        var fresh = Assert.Single(kept, f => f.Contains("level-1-"));

        // The same level with one data file changed would not play out the same.
        string content = NewFolder();
        foreach (var f in Directory.GetFiles(AppPaths.DefaultContentDirectory(), "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(content, Path.GetRelativePath(AppPaths.DefaultContentDirectory(), f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
        // The added line break leaves the JSON's meaning as it was, so the refusal rests on the
        // bytes of the content and not on what they say.
        File.AppendAllText(Path.Combine(content, "Scenes", "Level1.json"), "\n");
        var (code, _, error) = PlayBack(fresh, "--content-dir", content);
        Assert.Equal(1, code);
        Assert.Contains("recorded with other content", error);
    }

    private sealed class LogLines : ILogSink
    {
        public readonly List<string> Lines = new();
        public void Write(LogLevel level, string message) { lock (Lines) Lines.Add(message); }
    }
}
