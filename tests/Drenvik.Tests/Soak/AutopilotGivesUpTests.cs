using Drenvik.Tests.Support;
using System.Numerics;
using _Drenvik_;
using _Drenvik_.Scripts.Game.Collectibles;
using _Drenvik_.Scripts.Game.Gameplay;
using _Drenvik_.Scripts.Game.Leveling;
using _Drenvik_.Scripts.Game.Skins;
using _Drenvik_.Scripts.Game.WorldLimits;
using Engine.Physics;
using Engine.Hosting;
using Tovask.Scripts.Systems;
using Tovask.Scripts.Systems.GameStateSystem;
using Tovask.Scripts.Systems.VibrationSystem;
using AutopilotPlayer = _Drenvik_.Scripts.Game.Autopilot.Autopilot;

namespace Drenvik.Tests.Soak;

/// <summary>A long run must not stall on a level the autopilot cannot finish.</summary>
public sealed class AutopilotGivesUpTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "drenvik-giveup-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// xUnit makes a new instance for each test, so neither test starts from the level number or
    /// game state the other left behind.
    /// </summary>
    public AutopilotGivesUpTests() => GameStatics.Reset();

    public void Dispose()
    {
        GameStatics.Reset();
        // A missing folder raises DirectoryNotFoundException, which is an IOException, so a run
        // that wrote nothing still cleans up quietly.
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    [Fact]
    public void A_level_walled_off_is_given_up_once_the_cable_stops_getting_on_and_skipped_so_the_run_goes_on()
    {
        var game = new DrenvikGame();
        var host = new HeadlessHost(game, new HostContext
        {
            DataDirectory = dataDir,
            ContentDirectory = AppPaths.DefaultContentDirectory(),
            Headless = true,
            Options = new Dictionary<string, string> { ["autoplay"] = "true", ["levels"] = "2" },
        }, strict: false);
        Assert.True(host.RunUntil(() => GameStateManager.CurrentState == GameState.Game, maxSeconds: 30));
        double started = host.Runtime.Time.Time;
        // A wall across the whole lane a few metres ahead of the cable that cannot be climbed: like the level's
        // own limits it never counts as ground (a plain one the cable, held in its lane, climbs and gets over).
        var wall = new SceneObject("Wall") { Tag = _Drenvik_.Scripts.Game.CableManagement.CableTags.SideBorder };
        wall.SetActive(false);
        // Close enough that the cable is against it at once: pressed on for long, it edges on by a metre or so.
        wall.Transform.Position = new Vector3(1f, 6.2f, GameplayManager.CurrentPositionOfCable.Z + 3f);
        wall.AddComponent<TrackBox>().Size = new Vector3(8f, 12f, 0.6f);
        wall.SetActive(true);

        Assert.True(host.RunUntil(() => game.Autopilot!.Results.Count > 0, maxSeconds: AutopilotPlayer.StuckSeconds + 10));
        var first = game.Autopilot!.Results[0];
        Assert.Equal((1, "stuck"), (first.Level, first.Result));
        Assert.InRange(host.Runtime.Time.Time - started, AutopilotPlayer.StuckSeconds, AutopilotPlayer.StuckSeconds + 8);

        // The failed screen's skip offer takes the run to the next level instead of the same wall again.
        Assert.True(host.RunUntil(() => host.Runtime.QuitRequested, maxSeconds: 240));
        Assert.Equal(2, game.Autopilot.Results.Count);
        Assert.Equal(2, game.Autopilot.Results[1].Level);
    }

    [Fact]
    public void A_level_lost_three_times_in_a_row_is_skipped()
    {
        var game = new DrenvikGame();
        var host = new HeadlessHost(game, new HostContext
        {
            DataDirectory = dataDir,
            ContentDirectory = AppPaths.DefaultContentDirectory(),
            Headless = true,
            Options = new Dictionary<string, string> { ["autoplay"] = "true", ["levels"] = "10" },
        }, strict: false);
        // Every attempt meets a deadly volume across the track ahead of the cable, far enough that the
        // three attempts outlast the first load of the rewarded advertisement the skip needs (5 s of play).
        SceneObject? hazard = null;
        bool Step()
        {
            if (GameStateManager.CurrentState == GameState.Game && hazard is not { IsAlive: true })
            {
                hazard = new SceneObject("Hazard");
                hazard.SetActive(false);
                hazard.Transform.Position = new Vector3(1f, 1f, 10f);
                var volume = hazard.AddComponent<BoxCollider>();
                volume.IsTrigger = true;
                volume.Size = new Vector3(6f, 8f, 1f);
                hazard.AddComponent<DeathTrigger>();
                hazard.SetActive(true);
            }
            return LevelCounter.CurrentLevelNumber == 2;
        }

        Assert.True(host.RunUntil(Step, maxSeconds: 180));
        Assert.Equal(new[] { "failed", "failed", "failed" }, game.Autopilot!.Results.Select(r => r.Result));
        Assert.All(game.Autopilot.Results, r => Assert.Equal(1, r.Level));
    }
}
