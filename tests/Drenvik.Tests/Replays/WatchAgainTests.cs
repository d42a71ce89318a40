/*
 * Plays level 1 headlessly on autopilot to an end screen and looks at its "watch again" button.
 * Start puts a Viewer in the runtime as the IReplayViewer service or leaves it out, and whether
 * the button is offered hangs on that. The main test notes the save file, analytics, currency and
 * level number, calls the click handler, then checks that the viewer got the replay just written
 * and that the noted values still hold. Statics outlive a game, so they are reset at the start and
 * the end.
 */
using System.Globalization;
using System.Numerics;
using Drenvik.Tests.Support;
using _Drenvik_;
using _Drenvik_.Scripts.Game.Leveling;
using _Drenvik_.Scripts.Game.Replays;
using _Drenvik_.Scripts.Game.WorldLimits;
using _Drenvik_.Scripts.UI;
using Engine.Hosting;
using Engine.Physics;
using Tovask.Scripts.Systems.CurrencySystem;
using Tovask.Scripts.Systems.GameStateSystem;

namespace Drenvik.Tests.Replays;

/// <summary>"Watch again" on the end screens: offered where replays can be shown, and watching leaves the game as it was.</summary>
public sealed class WatchAgainTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "drenvik-watch-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        GameStatics.Reset();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Takes the place of a window: Watch only notes the path and reports success, so a click can
    /// be checked without anything being shown.
    /// </summary>
    private sealed class Viewer : IReplayViewer
    {
        public readonly List<string> Watched = new();
        public bool IsWatching => false;
        public bool Watch(string replayPath) { Watched.Add(replayPath); return true; }
    }

    private HeadlessHost Start(int level, Viewer? viewer)
    {
        GameStatics.Reset();
        var host = new HeadlessHost(new DrenvikGame(), new HostContext
        {
            DataDirectory = dataDir,
            ContentDirectory = AppPaths.DefaultContentDirectory(),
            Headless = true,
            Options = new Dictionary<string, string> { ["autoplay"] = "true", ["level"] = level.ToString(CultureInfo.InvariantCulture), ["ads"] = "nofill" },
        }, strict: false);
        // Set before the test runs any frame, so the service is there when the end screen comes
        // up.
        if (viewer is not null) host.Runtime.SetService<IReplayViewer>(viewer);
        return host;
    }


    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Both_end_screens_offer_the_level_just_played_and_watching_changes_nothing_of_the_game(bool win)
    {
        var viewer = new Viewer();
        var host = Start(1, viewer);
        Assert.True(host.RunUntil(() => GameStateManager.CurrentState == GameState.Game, maxSeconds: 30));
        if (!win)
        {
            // A deadly volume just ahead: the level is lost.
            var hazard = new SceneObject("Hazard");
            // Inactive until it is placed and sized, so it does not act half set up.
            hazard.SetActive(false);
            hazard.Transform.Position = new Vector3(1f, 1f, GameplayManager.CurrentPositionOfCable.Z + 4f);
            hazard.AddComponent<BoxCollider>().IsTrigger = true;
            hazard.GetComponent<BoxCollider>()!.Size = new Vector3(6f, 8f, 1f);
            hazard.AddComponent<DeathTrigger>();
            hazard.SetActive(true);
        }
        var end = win ? GameState.LevelComplete : GameState.LevelFailed;
        Assert.True(host.RunUntil(() => GameStateManager.CurrentState == end, maxSeconds: 90));
        host.RunFrame();
        LevelEndScreen screen = win ? host.Runtime.FindObjectOfType<LevelCompleteScreen>()! : host.Runtime.FindObjectOfType<LevelFailedScreen>()!;
        Assert.True(screen.watchAgainButton!.IsActiveAndEnabled);

        // Null stands for a file that is not there, so the comparison at the end also catches a
        // save that the click itself creates.
        var save = File.Exists(Path.Combine(dataDir, "save.json")) ? File.ReadAllBytes(Path.Combine(dataDir, "save.json")) : null;
        var analytics = File.ReadAllText(Path.Combine(dataDir, Packages.AnalyticsSdk.AnalyticsEventLog.DefaultFileName));
        // After a win the gems are credited a fifth of a second late. No frame runs between these
        // readings and the checks, so that credit cannot be mistaken for a change made by
        // watching.
        float currency = GameCurrencyManager.CurrencyAmount;
        int level = LevelCounter.CurrentLevelNumber;

        screen.OnWatchAgainButtonClick();

        string replay = Assert.Single(viewer.Watched);
        Assert.Equal(host.Runtime.GetService<LevelReplays>()!.LastWritten, replay);
        Assert.Contains($"level-1-", Path.GetFileName(replay));
        Assert.EndsWith(win ? "-won.replay" : "-failed.replay", replay);
        Assert.Equal(end, GameStateManager.CurrentState);
        Assert.False(screen.Continued);
        // The level number is compared with its earlier reading, not with 1: a win has already
        // moved it on to 2, while the replay's name keeps the level played.
        Assert.Equal((currency, level), (GameCurrencyManager.CurrencyAmount, LevelCounter.CurrentLevelNumber));
        Assert.Equal(analytics, File.ReadAllText(Path.Combine(dataDir, Packages.AnalyticsSdk.AnalyticsEventLog.DefaultFileName)));
        Assert.Equal(save, File.Exists(Path.Combine(dataDir, "save.json")) ? File.ReadAllBytes(Path.Combine(dataDir, "save.json")) : null);
    }

    [Fact]
    public void Without_a_window_to_show_it_in_there_is_no_watch_again()
    {
        var host = Start(1, viewer: null);
        Assert.True(host.RunUntil(() => GameStateManager.CurrentState == GameState.LevelComplete, maxSeconds: 90));
        host.RunFrame();
        Assert.False(host.Runtime.FindObjectOfType<LevelCompleteScreen>()!.watchAgainButton!.IsActiveAndEnabled);
    }
}
