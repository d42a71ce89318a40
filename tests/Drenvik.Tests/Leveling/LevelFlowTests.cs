/*
 * Checks how the level number picks a scene, when scenes load, what is saved on going offline, and
 * how progress along a track is measured. Each test drives a GameProcess frame by frame and reads
 * the static LevelCounter and GameplayManager, whose state belongs to the current process. Tests
 * that need a saved level or a restart replace that process, and Dispose ends whichever one is
 * current.
 */
using _Drenvik_.Scripts.Game.Events;
using _Drenvik_.Scripts.Game.Leveling;
using Drenvik.Tests.Support;
using Tovask.Scripts.Systems.PubSubSystem;
using Tovask.Scripts.Systems.SaveSystem;

namespace Drenvik.Tests.Leveling;

public sealed class LevelFlowTests : IDisposable
{
    private GameProcess process;

    public LevelFlowTests() => process = new GameProcess();

    public void Dispose() => process.Dispose();

    /// <summary>
    /// The process made by the constructor is disposed first, then a new one is created with the
    /// level saved in its beforeLaunch callback, so the number is already stored when the game
    /// starts.
    /// </summary>
    private void StartWithSavedLevel(int level)
    {
        process.Dispose();
        process = new GameProcess(beforeLaunch: () => SaveManager.Save(SaveKeys.CurrentLevelNumber, level));
    }

    [Fact]
    public void A_new_player_boots_into_level_1_with_no_level_starts_counted()
    {
        // Scene 0 stays active until the first frame has run; only then is the level's scene
        // loaded.
        Assert.Equal(0, process.ActiveScene);
        process.Host.RunFrame();

        Assert.Equal(1, process.ActiveScene);
        Assert.Equal(1, LevelCounter.CurrentLevelNumber);
        Assert.Equal(0, LevelCounter.LevelCountAnalytics);
    }

    /// <summary>
    /// Levels 1 to 6 use the scene of the same number, higher ones share scene 6 (7 and 1000 both
    /// give 6), and anything below 1 falls back to scene 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(5, 5)]
    [InlineData(6, 6)]
    [InlineData(7, 6)]
    [InlineData(1000, 6)]
    [InlineData(0, 1)]
    [InlineData(-3, 1)]
    public void The_saved_level_chooses_the_scene_position(int level, int scenePosition)
    {
        StartWithSavedLevel(level);
        process.Host.RunFrame();
        Assert.Equal(scenePosition, process.ActiveScene);
        Assert.Equal(scenePosition, GameplayManager.ScenePositionForLevel(level));
    }

    [Fact]
    public void A_level_set_event_for_level_12_loads_the_generated_scene()
    {
        process.Host.RunFrame();
        PubSubManager.Publish(new LevelSetEvent(12));
        // Publishing only asks for the load, so the old scene is still active until the next frame
        // ends.
        Assert.Equal(1, process.ActiveScene);
        process.Host.RunFrame();
        Assert.Equal(12, LevelCounter.CurrentLevelNumber);
        Assert.Equal(6, process.ActiveScene);
    }

    [Fact]
    public void Reloading_ends_every_tween_at_once_and_loads_at_the_end_of_the_frame()
    {
        process.Host.RunFrame();
        var order = new List<string>();
        // The hook is replaced by a recorder that notes the active scene, so "kill:1" shows that
        // tweens were ended while the old scene was still there.
        GameplayManager.KillAllTweens = () => order.Add("kill:" + process.ActiveScene);
        process.Runtime.Scenes.SceneLoaded += i => order.Add("loaded:" + i);

        // The win raises the level from 1 to 2, which is why the reload ends in scene 2 and not in
        // scene 1 again.
        LevelCounter.HandleWon();
        GameplayManager.ReloadScene();
        Assert.Equal(new[] { "kill:1" }, order);
        process.Host.RunFrame();

        Assert.Equal(new[] { "kill:1", "loaded:2" }, order);
    }

    [Fact]
    public void Going_offline_saves_the_times_then_the_level_count_then_the_level()
    {
        process.Host.RunFrame();
        LevelCounter.LevelCountAnalytics = 3;
        LevelCounter.HandleWon();
        var written = new List<string>();
        // Listening starts after the win and the count change, so the list holds only what is
        // written from the pause onwards.
        process.Store.ValueChanged += written.Add;

        process.Host.SetPaused(true);
        process.Host.RunFrame();

        Assert.Equal(new[] { "TQ_LTO", "TQ_LTOE", "LCA", "CLN" }, written.Take(4));
        // The skin catalogue saves after the level counter, each skin under its own key.
        Assert.All(written.Skip(4), key => Assert.EndsWith("shopState", key));
        Assert.Equal(2, process.Store.GetInt("CLN"));
        Assert.Equal(3, process.Store.GetInt("LCA"));
    }

    /// <summary>
    /// A normal close saves level 2 and count 1. Without it the restart finds neither and begins
    /// again at level 1 with count 0, since winning alone writes nothing lasting.
    /// </summary>
    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void A_won_level_survives_a_restart_only_if_the_application_went_offline(bool closedNormally, int levelAfterRestart)
    {
        process.Host.RunFrame();
        LevelCounter.HandleWon();
        LevelCounter.LevelCountAnalytics = 1;
        process.Host.RunFrames(3);

        process = process.Restart(quitFirst: closedNormally);
        process.Host.RunFrame();

        Assert.Equal(levelAfterRestart, LevelCounter.CurrentLevelNumber);
        Assert.Equal(levelAfterRestart, process.ActiveScene);
        Assert.Equal(closedNormally ? 1 : 0, LevelCounter.LevelCountAnalytics);
    }

    /// <summary>
    /// Progress is (cable - start) / (finish - start), held between 0 and 1: (40 - 20) / (60 - 20)
    /// gives 0.5, and 130 on a track of 100 gives 1. Equal start and finish give 0 instead of a
    /// division by zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f, 25f, 0.25f)]
    [InlineData(0f, 100f, -10f, 0f)]
    [InlineData(0f, 100f, 130f, 1f)]
    [InlineData(20f, 60f, 40f, 0.5f)]
    [InlineData(10f, 10f, 50f, 0f)] // no track between start and finish
    public void Progress_is_the_share_of_the_way_from_start_to_finish(float start, float finish, float cable, float expected)
    {
        GameplayManager.StartZPosition = start;
        GameplayManager.FinishZPosition = finish;
        GameplayManager.CurrentZPositionOfCable = cable;
        Assert.Equal(expected, GameplayManager.CurrentPercentInLevelAtZPosition(), 5);
    }

    [Fact]
    public void Writing_the_start_also_moves_the_cable_there_so_progress_starts_at_zero()
    {
        GameplayManager.FinishZPosition = 100f;
        GameplayManager.CurrentZPositionOfCable = 70f;
        // Had the cable stayed at 70, progress would be (70 - 5) / (100 - 5), about 0.68, so a
        // result of 0 shows that it was moved.
        GameplayManager.StartZPosition = 5f;
        Assert.Equal(0f, GameplayManager.CurrentPercentInLevelAtZPosition());
    }
}
