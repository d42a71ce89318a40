/*
 * Checks how the main menu starts a level, marks the shop and stays out of the way of the
 * debugging overlays. A touch on the play area goes through the joystick, which counts the level,
 * stores its start time and reports level_start; the play button only starts play. The tests reach
 * the menu with RunToMenu, send pointer input, run frames and then read the static game state,
 * LevelCounter and the recorded events.
 */
using System.Numerics;
using _Drenvik_.Scripts.Game.Leveling;
using _Drenvik_.Scripts.UI.MainMenu;
using _Drenvik_.Scripts.UI.Shop;
using Engine.UI;
using Tovask.Scripts.Systems.CurrencySystem;
using Tovask.Scripts.Systems.GameStateSystem;

namespace Drenvik.Tests.Screens;

public sealed class MainMenuScreenTests : IDisposable
{
    private readonly ScreensGame game = new();

    public void Dispose() => game.Dispose();

    private Button PlayButton => game.Find<MainMenuScreen>().SceneObject.Transform.Find("Play Button")!.SceneObject.GetComponent<Button>()!;

    [Fact]
    public void A_touch_on_the_play_area_starts_the_level_in_that_frame_and_reports_the_start()
    {
        game.RunToMenu();
        var shop = game.Find<ShopScreen>().SceneObject;
        Assert.True(shop.ActiveSelf);
        // Starting from 4 separates the count of starts, which becomes 5, from the level number,
        // which stays 1.
        LevelCounter.LevelCountAnalytics = 4;
        // Long enough for the clock to pass 2 seconds, so a stored start time can be told from the
        // default 0.
        game.Host.RunFor(2.6);

        // The pointer is not released, so the level has to start on the press and not on the lift.
        game.Host.PointerDown(new Vector2(270, 480));
        game.Host.RunFrame();

        Assert.Equal(GameState.Game, GameStateManager.CurrentState);
        Assert.False(shop.ActiveSelf);
        Assert.Equal(5, LevelCounter.LevelCountAnalytics);
        // The cast drops the fraction: a clock at 2.9 is stored as 2.
        Assert.Equal((int)game.Runtime.Time.Time, LevelCounter.StartLevelTimeInSeconds);
        Assert.True(LevelCounter.StartLevelTimeInSeconds >= 2);
        var start = Assert.Single(game.LevelEvents());
        Assert.Equal("level_start", start.Name);
        Assert.Equal(5, start.Parameters["level_count"]);
        Assert.Equal("level_1", start.Parameters["level_name"]);
        Assert.Equal(1, start.Parameters["level_number"]);
        Assert.False(game.Find<MainMenuScreen>().SceneObject.ActiveSelf);

        // Holding the finger down does not start it again.
        game.Host.RunFrames(10);
        Assert.Single(game.LevelEvents());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tap_shorter_than_a_frame_still_starts_the_level(bool onPlayButton)
    {
        game.RunToMenu();
        game.Host.RunFor(1.5);
        var r = PlayButton.GetComponent<RectTransform>()!.ScreenRect;
        var at = onPlayButton ? new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2) : new Vector2(270, 480);
        // Press and release are queued together before any frame runs, so neither is seen as a
        // finger held across frames.
        game.Host.Input.Events.Tap(at);
        game.Host.RunFrame();
        game.Host.RunFrame();

        Assert.Equal(GameState.Game, GameStateManager.CurrentState);
        // Only the joystick's start is counted and reported.
        Assert.Equal(onPlayButton ? 0 : 1, game.LevelEvents().Count());
    }

    /// <summary>
    /// One x lies near the left edge and one near the right; the last check splits them at 270
    /// because each corner opens a different overlay.
    /// </summary>
    [Theory]
    [InlineData(5f)]
    [InlineData(535f)]
    public void A_corner_double_tap_is_the_debugging_overlays_and_does_not_start_the_level(float x)
    {
        game.RunToMenu();
        game.Host.RunFor(1.5);
        var counter = Tovask.Scripts.Systems.DebuggingSystem.DebuggingManager.FpsCounter!;
        // Remembered before the taps, since the left corner is checked by the mode having changed,
        // not by a particular mode.
        var mode = counter.OperationMode;
        // Two taps three frames apart make the double tap. Neither of them may reach the joystick,
        // or the level would start.
        for (int i = 0; i < 2; i++)
        {
            game.Host.Input.Events.Tap(new Vector2(x, 5));
            game.Host.RunFrames(3);
        }
        Assert.Equal(GameState.Menu, GameStateManager.CurrentState);
        Assert.Empty(game.LevelEvents());
        if (x < 270) Assert.NotEqual(mode, counter.OperationMode);
        else Assert.True(Packages.DebugConsole.ConsoleWindow.Current!.IsVisible);
    }

    [Fact]
    public void The_play_button_starts_the_level_without_counting_or_reporting_it()
    {
        game.RunToMenu();
        game.Host.RunFor(1.5);
        game.Tap(PlayButton);

        Assert.Equal(GameState.Game, GameStateManager.CurrentState);
        // Both values keep their reset state, because counting and timing belong to the joystick's
        // start alone.
        Assert.Equal(0, LevelCounter.LevelCountAnalytics);
        Assert.Equal(0, LevelCounter.StartLevelTimeInSeconds);
        Assert.Empty(game.LevelEvents());
    }

    [Fact]
    public void The_level_name_is_level_and_the_number()
    {
        Assert.Equal("level_12", MainMenuScreen.LevelName(12));
        Assert.Equal("level_1", MainMenuScreen.LevelName(1));
    }

    [Fact]
    public void The_exclamation_mark_shows_when_a_skin_is_affordable_until_the_shop_button_is_pressed()
    {
        game.RunToMenu();
        var menu = game.Find<MainMenuScreen>();
        Assert.False(menu.shopExclamation!.ActiveSelf);

        // Enough for the cheapest locked skin: the next menu marks the shop (reloaded in Menu, as the cheats do).
        GameCurrencyManager.CurrencyAmount = 10_000;
        GameplayManager.ReloadScene();
        // The reload is only requested above; the first frame in here carries it out.
        game.RunToMenu();
        // The earlier menu went with the old scene, so it has to be looked up again.
        menu = game.Find<MainMenuScreen>();
        Assert.True(menu.shopExclamation!.ActiveSelf);

        var shopButton = menu.SceneObject.Transform.Find("Shop Button")!.SceneObject.GetComponent<Button>()!;
        game.Tap(shopButton);
        Assert.False(menu.shopExclamation.ActiveSelf);
        Assert.Equal(GameState.Menu, GameStateManager.CurrentState);
        // ActiveInHierarchy also needs the parents to be active, so the shop is really on show
        // while the state is still Menu.
        Assert.True(game.Find<ShopScreen>().SceneObject.ActiveInHierarchy);
    }
}
