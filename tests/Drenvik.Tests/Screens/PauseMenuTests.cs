using System.Numerics;
using _Drenvik_.Scripts.UI;
using Engine.Input;
using Engine.UI;
using Packages.DebugConsole;
using Packages.Joystick;
using Tovask.Scripts.Systems.AudioSystem;
using Tovask.Scripts.Systems.GameStateSystem;
using Tovask.Scripts.Systems.SaveSystem;
using Tovask.Scripts.Systems.VibrationSystem;
using Tovask.Scripts.Utilities;

namespace Drenvik.Tests.Screens;

/// <summary>Escape pauses a level in play under a small panel; M switches the sound at any time.</summary>
public sealed class PauseMenuTests : IDisposable
{
    private readonly ScreensGame game = new();

    public void Dispose() => game.Dispose();

    private PauseMenu Pause => game.Find<PauseMenu>();

    private Button PanelButton(string name) =>
        Pause.panel!.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.Name == name);

    /// <summary>The menu, then a held press that starts the level and keeps steering.</summary>
    private void PlayHolding()
    {
        game.RunToMenu();
        game.Host.RunFor(1.5);
        game.Host.PointerDown(new Vector2(270, 600));
        game.Host.RunFrame();
        game.Host.PointerMove(new Vector2(330, 560));
        game.Host.RunFrames(3);
        Assert.Equal(GameState.Game, GameStateManager.CurrentState);
        Assert.True(game.Find<FloatingJoystick>().IsTouched);
    }

    private void Tap(Key key)
    {
        game.Host.Input.Events.KeyTap(key);
        game.Host.RunFrame();
        game.Host.RunFrame();
    }

    [Fact]
    public void Escape_freezes_the_level_under_the_panel_and_takes_the_joystick_away_and_escape_again_plays_on()
    {
        PlayHolding();
        var joystick = game.Find<FloatingJoystick>();
        Tap(Key.Escape);

        Assert.True(Pause.IsPaused);
        Assert.True(Pause.panel!.ActiveSelf);
        Assert.Equal(0f, game.Runtime.Time.TimeScale);
        // The finger still held from play no longer steers, and the ring fades away.
        Assert.False(joystick.IsTouched);
        Assert.Equal(Vector2.Zero, joystick.Direction);
        game.Host.RunFor(0.3);
        Assert.Equal(0f, joystick.Visibility);
        // A fresh press on the dimmed game lands on the panel, not on the joystick.
        game.Host.PointerUp();
        game.Host.RunFrame();
        game.Host.PointerDown(new Vector2(60, 900));
        game.Host.RunFrame();
        Assert.False(joystick.IsTouched);
        game.Host.PointerUp();
        game.Host.RunFrame();

        Tap(Key.Escape);
        Assert.False(Pause.IsPaused);
        Assert.False(Pause.panel.ActiveSelf);
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
        Assert.Equal(GameState.Game, GameStateManager.CurrentState);
    }

    [Fact]
    public void Escape_outside_play_or_under_the_open_console_does_not_pause()
    {
        game.RunToMenu();
        Tap(Key.Escape);
        Assert.False(Pause.IsPaused);

        PlayHolding();
        var console = ConsoleWindow.Current!;
        console.Show();
        game.Host.RunFrame();
        Tap(Key.Escape);
        Assert.False(console.IsVisible);
        Assert.False(Pause.IsPaused);
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
    }

    [Fact]
    public void M_switches_the_saved_mute_flag_anywhere_but_in_the_console()
    {
        game.RunToMenu();
        Assert.False(AudioManager.IsMuted);
        Tap(Key.M);
        Assert.True(AudioManager.IsMuted);
        Assert.True(SaveManager.Load(TovaskSaveKeys.IsMuted, false));

        var console = ConsoleWindow.Current!;
        console.Show();
        game.Host.RunFrame();
        game.Host.Input.AddTyped('m');
        Tap(Key.M);
        Assert.True(AudioManager.IsMuted);
        Assert.Equal("m", console.CommandLine);
        console.Hide();

        PlayHolding();
        Tap(Key.M);
        Assert.False(AudioManager.IsMuted);
        Assert.False(SaveManager.Load(TovaskSaveKeys.IsMuted, true));
    }

    [Fact]
    public void The_panel_buttons_resume_switch_sound_vibration_and_full_screen_and_quit()
    {
        PlayHolding();
        game.Host.PointerUp();
        game.Host.RunFrame();
        Tap(Key.Escape);
        var sound = Pause.soundLabel!;
        Assert.Equal("SOUND ON", sound.Value);

        game.Tap(PanelButton("Sound Button"));
        Assert.True(AudioManager.IsMuted);
        Assert.Equal("SOUND OFF", sound.Value);

        bool vibrates = VibrationManager.CanVibrate;
        game.Tap(PanelButton("Vibration Button"));
        Assert.Equal(!vibrates, VibrationManager.CanVibrate);
        Assert.Equal(vibrates ? "VIBRATION OFF" : "VIBRATION ON", Pause.vibrationLabel!.Value);

        Assert.False(game.Host.Screen.FullScreen);
        game.Tap(PanelButton("Full Screen Button"));
        game.Host.RunFrame();
        Assert.True(game.Host.Screen.FullScreen);
        Assert.Equal("WINDOW", Pause.fullScreenLabel!.Value);
        Assert.True(Pause.IsPaused);

        game.Tap(PanelButton("Resume Button"));
        Assert.False(Pause.IsPaused);
        Assert.Equal(1f, game.Runtime.Time.TimeScale);

        Tap(Key.Escape);
        Assert.False(game.Runtime.QuitRequested);
        game.Tap(PanelButton("Quit Button"));
        Assert.True(game.Runtime.QuitRequested);
    }

    [Fact]
    public void Losing_the_window_focus_mid_level_pauses_it()
    {
        PlayHolding();
        game.Host.SetFocus(false);
        game.Host.RunFrame();
        Assert.True(Pause.IsPaused);
        game.Host.SetFocus(true);
        game.Host.RunFrames(5);
        Assert.True(Pause.IsPaused);
    }
}
