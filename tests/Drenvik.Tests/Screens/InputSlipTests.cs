using System.Numerics;
using _Drenvik_.Scripts.UI;
using _Drenvik_.Scripts.UI.MainMenu;
using Engine.Input;
using Engine.UI;
using Packages.Joystick;
using Tovask.Scripts.Systems.FadeGameSystem;
using Tovask.Scripts.Systems.GameStateSystem;

namespace Drenvik.Tests.Screens;

/// <summary>
/// Presses that went astray in the window: a button acts only on a press that began on it, and the
/// first press after the start always steers, whatever it landed on first.
/// </summary>
public sealed class InputSlipTests : IDisposable
{
    private readonly ScreensGame game = new();

    public void Dispose() => game.Dispose();

    private FloatingJoystick Joystick => game.Find<FloatingJoystick>();

    private static Vector2 Centre(Button button)
    {
        var r = button.GetComponent<RectTransform>()!.ScreenRect;
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    /// <summary>Moves the held pointer a little up and right each frame, as a thumb steering forward does.</summary>
    private void Drag(Vector2 from, int frames)
    {
        for (int i = 1; i <= frames; i++)
        {
            game.Host.PointerMove(from + new Vector2(i * 4, -i * 25));
            game.Host.RunFrame();
        }
    }

    private void AssertSteering()
    {
        Assert.Equal(GameState.Game, GameStateManager.CurrentState);
        Assert.True(Joystick.IsTouched);
        Assert.True(Joystick.Direction.Y > 0.5f, $"direction {Joystick.Direction}");
    }

    [Fact]
    public void A_steering_press_held_through_the_pause_and_two_full_screen_switches_does_not_click_quit()
    {
        game.RunToMenu();
        game.Host.PointerDown(new Vector2(270, 600));
        game.Host.RunFrame();
        Drag(new Vector2(270, 600), 5);
        AssertSteering();
        game.Host.Input.Events.KeyTap(Key.Escape);
        game.Host.RunFrames(2);
        var pause = game.Find<PauseMenu>();
        Assert.True(pause.IsPaused);
        var quit = pause.panel!.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.Name == "Quit Button");

        // Each switch resizes the window, which releases the input; the button still held comes back as a press.
        for (int i = 0; i < 2; i++)
        {
            game.Host.Input.ReleaseAll();
            game.Host.RunFrame();
            game.Host.Input.Events.PointerResume(Centre(quit));
            game.Host.RunFrames(2);
        }
        Assert.False(quit.IsPressed);
        game.Host.PointerUp();
        game.Host.RunFrames(2);
        Assert.False(game.Runtime.QuitRequested);
        Assert.True(pause.IsPaused);
    }

    [Fact]
    public void The_first_press_made_while_the_level_is_still_uncovering_steers_once_the_fade_is_gone()
    {
        game.Host.RunFrame();
        Assert.True(game.Host.RunUntil(() => game.Runtime.FindObject(_Drenvik_.Content.ScreensTemplates.LevelUI) is not null, 5));
        game.Host.RunFrame();
        Assert.False(FadeGameManager.CanStartFade);
        var at = new Vector2(270, 600);
        game.Host.PointerDown(at);
        game.Host.RunFrame();
        Assert.False(Joystick.IsTouched);
        Assert.True(game.Host.RunUntil(() => FadeGameManager.CanStartFade, 5));
        Drag(at, 5);
        AssertSteering();
        Assert.Single(game.LevelEvents(), e => e.Name == "level_start");
    }

    [Fact]
    public void A_drag_that_begins_on_play_starts_the_level_and_steers_at_once()
    {
        game.RunToMenu();
        var play = game.Find<MainMenuScreen>().GetComponentsInChildren<Button>().Single(b => b.Name == "Play Button");
        var at = Centre(play);
        game.Host.PointerDown(at);
        game.Host.RunFrame();
        Assert.Equal(GameState.Menu, GameStateManager.CurrentState);
        Drag(at, 6);
        AssertSteering();
        // The joystick's start: counted and reported like any drag.
        Assert.Single(game.LevelEvents(), e => e.Name == "level_start");
        game.Host.PointerUp();
        game.Host.RunFrame();
        Assert.False(Joystick.IsTouched);
    }
}
