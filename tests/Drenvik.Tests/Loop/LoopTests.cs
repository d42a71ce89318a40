/*
 * Drives whole rounds through ScreensGame and then reads the static counters, the currency and the
 * recorded level events. PlayLevel takes one round from the menu to the next menu, so the tests
 * chain calls to it and each call starts from the level the last one led to. Progress lives in
 * statics and in the temporary folder; a second ScreensGame on the same folder stands for opening
 * the game again.
 */
using System.Numerics;
using _Drenvik_.Scripts.Game.Collectibles;
using _Drenvik_.Scripts.Game.Leveling;
using _Drenvik_.Scripts.Game.Skins;
using _Drenvik_.Scripts.UI;
using Drenvik.Tests.Screens;
using Tovask.Scripts.Systems.CurrencySystem;
using Tovask.Scripts.Systems.FadeGameSystem;
using Tovask.Scripts.Systems.GameStateSystem;

namespace Drenvik.Tests.Loop;

/// <summary>Level after level through the real screens: start on a touch, end, continue, fade, reload.</summary>
public sealed class LoopTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "drenvik-loop-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Not readonly, because the persistence test replaces it; Dispose releases whichever game is
    /// current.
    /// </summary>
    private ScreensGame game;

    public LoopTests() => game = new ScreensGame(folder, autoCloseAds: true);

    public void Dispose()
    {
        // The game is let go before its folder is deleted.
        game.Dispose();
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>Touches the play area, lets the level end as asked, and goes on through the end screen's continue.</summary>
    private void PlayLevel(bool win, int gems = 3, int segments = 8)
    {
        game.RunToMenu();
        game.Host.PointerDown(new Vector2(270, 480));
        // The press needs a frame to be handled before the state can be checked.
        game.Host.RunFrame();
        Assert.Equal(GameState.Game, GameStateManager.CurrentState);
        game.Host.RunFor(1.2);
        game.Host.PointerUp();
        // Both figures are set before the state changes, so that a win's pay counts them: 3 gems
        // and 8 segments pay 11.
        CollectiblesCounter.AddGems(gems);
        CollectiblesCounter.SetCableLength(segments);
        GameStateManager.CurrentState = win ? GameState.LevelComplete : GameState.LevelFailed;
        game.Host.RunFor(0.5);

        var button = LevelEndScreen.ShownContinueButton(game.Runtime);
        Assert.NotNull(button);
        // The button must sit under the screen that matches the result, so a win that showed the
        // failed screen is caught here.
        Assert.True(win ? button.SceneObject.Transform.IsChildOf(game.Find<LevelCompleteScreen>().Transform) : button.SceneObject.Transform.IsChildOf(game.Find<LevelFailedScreen>().Transform));
        game.Tap(button);
        Assert.True(game.Host.RunUntil(() => GameStateManager.CurrentState == GameState.Menu, 30), "The end screen never led to the next level.");
    }

    [Fact]
    public void Won_failed_and_won_again_advance_the_level_pay_the_wins_and_report_every_start_and_end_in_order()
    {
        PlayLevel(win: true, gems: 3, segments: 8);
        Assert.Equal(2, LevelCounter.CurrentLevelNumber);
        Assert.Equal(2, game.Runtime.Scenes.ActiveSceneIndex);
        PlayLevel(win: false);
        // A loss repeats the level, so the number stays at 2.
        Assert.Equal(2, LevelCounter.CurrentLevelNumber);
        PlayLevel(win: true, gems: 5, segments: 10);
        game.RunToMenu();

        Assert.Equal(3, LevelCounter.CurrentLevelNumber);
        Assert.Equal(3, game.Runtime.Scenes.ActiveSceneIndex);
        // Each win pays gems plus segments, 3 + 8 and 5 + 10. The loss had 3 and 8 set as well and
        // adds nothing.
        Assert.Equal(11f + 15f, GameCurrencyManager.CurrencyAmount);
        // A start event has no result, which leaves its text ending in a colon. The level number
        // repeats after a loss while the count goes on: 2:2, then 2:3.
        var summary = game.LevelEvents().Select(e => $"{e.Name}:{e.Parameters["level_number"]}:{e.Parameters["level_count"]}:{e.Parameters.GetValueOrDefault("result")}");
        Assert.Equal(new[]
        {
            "level_start:1:1:", "level_finish:1:1:win",
            "level_start:2:2:", "level_finish:2:2:lose",
            "level_start:2:3:", "level_finish:2:3:win",
        }, summary);
        // Every level was uncovered again after the cover that led into it.
        Assert.False(FadeGameManager.Behaviour!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Progress_currency_and_skins_survive_closing_the_window()
    {
        PlayLevel(win: true, gems: 4, segments: 6);
        game.RunToMenu();
        var skin = SkinManager.GetCommonSkinSettings().First(s => s.State == EItemState.Locked);
        skin.Unlock();
        // The name is kept to find the skin again in the second run, where the settings are looked
        // up afresh.
        string skinName = skin.Name;
        game.Host.Quit();
        game.Dispose();

        game = new ScreensGame(folder, autoCloseAds: true);
        game.RunToMenu();
        Assert.Equal(2, LevelCounter.CurrentLevelNumber);
        Assert.Equal(2, game.Runtime.Scenes.ActiveSceneIndex);
        Assert.Equal(10f, GameCurrencyManager.CurrencyAmount);
        // One level has been played, though the current number is already 2.
        Assert.Equal(1, LevelCounter.LevelCountAnalytics);
        Assert.Equal(EItemState.Unlocked, SkinManager.GetCommonSkinSettings().Single(s => s.Name == skinName).State);
    }
}
