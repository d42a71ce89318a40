/*
 * Plays a win, a loss and a win with the real game, then checks that the save store and
 * analytics.jsonl tell the same story. Play does one round and waits first through
 * RunToUncoveredMenu; the pay it returns is read off the complete screen, and the sum is what the
 * currency must come to. The game keeps its state in statics, so these are reset before the host
 * is built and again on Dispose. The files are read only after the host has quit.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using _Drenvik_;
using _Drenvik_.Scripts.Game.Collectibles;
using _Drenvik_.Scripts.Game.Leveling;
using _Drenvik_.Scripts.UI;
using Drenvik.Tests.Screens;
using Engine.Hosting;
using Packages.SaveStore;
using Tovask.Scripts.Systems.CurrencySystem;
using Tovask.Scripts.Systems.FadeGameSystem;
using Tovask.Scripts.Systems.GameStateSystem;

namespace Drenvik.Tests.Loop;

/// <summary>The shipped game and content, headless: levels played through the screens, then the files it leaves.</summary>
public sealed class RealGameLoopTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "drenvik-realloop-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        ScreensGame.ResetStatics();
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Waits in two steps: first for the menu in a scene numbered 1 or higher, then for the fade.
    /// The menu state alone is not enough, as the cover may still lie over it; CanStartFade is
    /// taken as the sign that it has gone. A frame runs before each wait so that the game moves on
    /// before the condition is read.
    /// </summary>
    private static void RunToUncoveredMenu(HeadlessHost host)
    {
        host.RunFrame();
        Assert.True(host.RunUntil(() => GameStateManager.CurrentState == GameState.Menu && host.Runtime.Scenes.ActiveSceneIndex >= 1, 10));
        host.RunFrame();
        Assert.True(host.RunUntil(() => FadeGameManager.CanStartFade, 10));
    }

    /// <summary>Starts the level with a touch, plays a while, ends it as asked and continues; returns the gems the complete screen paid.</summary>
    private static int Play(HeadlessHost host, bool win, double seconds)
    {
        RunToUncoveredMenu(host);
        host.PointerDown(new Vector2(270, 700));
        host.RunFrame();
        Assert.Equal(GameState.Game, GameStateManager.CurrentState);
        host.RunFor(seconds);
        host.PointerUp();
        // The result is set by hand, so it does not depend on how far the cable got in the time
        // given.
        GameStateManager.CurrentState = win ? GameState.LevelComplete : GameState.LevelFailed;
        host.RunFor(0.5);
        // Read before the tap, while the complete screen is still up. The text must be a plain
        // whole number or the parse throws; a loss counts as 0.
        int paid = win ? int.Parse(host.Runtime.FindObjectOfType<LevelCompleteScreen>()!.gemsCountText!.Value, CultureInfo.InvariantCulture) : 0;
        var next = LevelEndScreen.ShownContinueButton(host.Runtime);
        Assert.NotNull(next);
        // The tap goes to the button's middle: one 200 wide starting at X 170 is hit at 270.
        var r = next.GetComponent<Engine.UI.RectTransform>()!.ScreenRect;
        host.Tap(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        // An interstitial may hold the game (and the fade) until it closes itself.
        Assert.True(host.RunUntil(() => GameStateManager.CurrentState == GameState.Menu, 30), "the end screen never led on");
        return paid;
    }

    [Fact]
    public void Three_levels_through_the_screens_leave_a_save_file_and_an_analytics_file_that_agree()
    {
        // Clears what an earlier test in this process left in the statics, before the game is
        // constructed.
        ScreensGame.ResetStatics();
        var host = new HeadlessHost(new DrenvikGame(), new HostContext
        {
            DataDirectory = folder,
            ContentDirectory = AppPaths.DefaultContentDirectory(),
            Headless = true,
        });
        int paid = Play(host, win: true, seconds: 2);
        // Past the first minute, leaving the next level may show an interstitial.
        Play(host, win: false, seconds: 60);
        paid += Play(host, win: true, seconds: 2);
        RunToUncoveredMenu(host);
        Assert.Equal(3, LevelCounter.CurrentLevelNumber);
        Assert.Equal(paid, (int)GameCurrencyManager.CurrencyAmount);
        // Quitting comes before the files are opened, so that they are read in their final state.
        host.Quit();

        var save = new SaveStore(folder);
        // The two 3s have different reasons: the level number rose from 1 by two wins, while the
        // count took in all three rounds, the loss included. The default of -1 makes a missing key
        // fail.
        Assert.Equal(3, save.GetInt("CLN", -1));
        Assert.Equal(3, save.GetInt("LCA", -1));
        Assert.Equal(paid, save.GetFloat("TQ_CA", -1f), tolerance: 0.01f);

        // The "or" belongs to the name pattern, so the sdk condition holds for both event names.
        // The query is lazy and reads the file when Assert.Equal walks it.
        var levelEvents = File.ReadLines(Path.Combine(folder, "analytics.jsonl"))
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("sdk").GetString() == "appmetrica" && e.GetProperty("name").GetString() is "level_start" or "level_finish")
            .Select(e =>
            {
                var p = e.GetProperty("parameters");
                // Start events carry no result, so nothing is appended for them.
                string result = p.TryGetProperty("result", out var res) ? ":" + res.GetString() : "";
                return $"{e.GetProperty("name").GetString()}:{p.GetProperty("level_number").GetInt32()}:{p.GetProperty("level_count").GetInt32()}{result}";
            });
        Assert.Equal(new[]
        {
            "level_start:1:1", "level_finish:1:1:win",
            "level_start:2:2", "level_finish:2:2:lose",
            "level_start:2:3", "level_finish:2:3:win",
        }, levelEvents);
    }
}
