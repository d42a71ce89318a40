/*
 * Drives the pause panel, the quit question, the mute key and the sound sign through simulated
 * keys, taps and window focus. PlayHolding starts a level with a finger still down, Tap(Key) sends
 * a key and runs two frames, and PanelButton and ConfirmButton find buttons by name for game.Tap.
 * Pausing shows in two places, PauseMenu.IsPaused and the runtime's TimeScale, and the tests check
 * that they agree. Input has an order of precedence here: an open console takes a key first, then
 * the quit question, then the pause.
 */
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

    /// <summary>
    /// Looked up on each read, so after a restart it gives the new scene's menu and not the
    /// destroyed one.
    /// </summary>
    private PauseMenu Pause => game.Find<PauseMenu>();

    /// <summary>
    /// Includes inactive objects, so a button is found even while the panel is hidden. Single
    /// throws if the name is missing or used twice.
    /// </summary>
    private Button PanelButton(string name) =>
        Pause.panel!.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.Name == name);

    /// <summary>The menu, then a held press that starts the level and keeps steering.</summary>
    private void PlayHolding()
    {
        // Leaves the pointer down on return. A test that goes on to tap buttons has to release it
        // first, or the old press is still held.
        game.RunToMenu();
        game.Host.RunFor(1.5);
        game.Host.PointerDown(new Vector2(270, 600));
        game.Host.RunFrame();
        // Moves the finger away from where it pressed, so the joystick is steering and not merely
        // touched.
        game.Host.PointerMove(new Vector2(330, 560));
        game.Host.RunFrames(3);
        Assert.Equal(GameState.Game, GameStateManager.CurrentState);
        Assert.True(game.Find<FloatingJoystick>().IsTouched);
    }

    private void Tap(Key key)
    {
        // Queues the key's press and release together; the frames that follow let the game handle
        // them before a test reads the result.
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
        // TimeScale is 0 here, so the ring can only fade on time that the pause does not stop.
        game.Host.RunFor(0.3);
        Assert.Equal(0f, joystick.Visibility);
        // A fresh press on the dimmed game lands on the panel, not on the joystick.
        game.Host.PointerUp();
        game.Host.RunFrame();
        game.Host.PointerDown(new Vector2(60, 900));
        game.Host.RunFrame();
        Assert.False(joystick.IsTouched);
        // Lifts the finger before play goes on, so that no held press is left to steer the level.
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
        // On the menu it asks about leaving instead; asked again, it lets the question go.
        Assert.True(Pause.IsAskingToQuit);
        Tap(Key.Escape);
        Assert.False(Pause.IsAskingToQuit);

        PlayHolding();
        var console = ConsoleWindow.Current!;
        console.Show();
        game.Host.RunFrame();
        // The console takes this Escape and closes. The same press must not also pause the level
        // beneath it.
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
        // The fallback passed is the opposite of the expected value, so true can only come from
        // what was saved. The check at the end does the same with the values swapped.
        Assert.True(SaveManager.Load(TovaskSaveKeys.IsMuted, false));

        var console = ConsoleWindow.Current!;
        console.Show();
        game.Host.RunFrame();
        // Typing a letter gives both a character and a key press; the character must reach the
        // command line while the key leaves the sound alone.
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
    public void The_panel_buttons_resume_switch_sound_vibration_and_full_screen_and_quit_after_asking()
    {
        PlayHolding();
        // Ends the steering press so that the taps on the panel are presses of their own.
        game.Host.PointerUp();
        game.Host.RunFrame();
        Tap(Key.Escape);
        var sound = Pause.soundLabel!;
        Assert.Equal("SOUND: ON", sound.Value);

        game.Tap(PanelButton("Sound Button"));
        Assert.True(AudioManager.IsMuted);
        Assert.Equal("SOUND: OFF", sound.Value);

        // Works from the current setting, so the test holds whether vibration starts on or off.
        bool vibrates = VibrationManager.CanVibrate;
        game.Tap(PanelButton("Vibration Button"));
        Assert.Equal(!vibrates, VibrationManager.CanVibrate);
        Assert.Equal(vibrates ? "VIBRATION: OFF" : "VIBRATION: ON", Pause.vibrationLabel!.Value);

        Assert.False(game.Host.Screen.FullScreen);
        game.Tap(PanelButton("Full Screen Button"));
        // The tap only asks for the change; the window and its label are read a frame later. The
        // label names what the next press would do, so it says WINDOW while the screen is full.
        game.Host.RunFrame();
        Assert.True(game.Host.Screen.FullScreen);
        Assert.Equal("WINDOW", Pause.fullScreenLabel!.Value);
        // None of the three switches may close the panel.
        Assert.True(Pause.IsPaused);

        game.Tap(PanelButton("Resume Button"));
        Assert.False(Pause.IsPaused);
        Assert.Equal(1f, game.Runtime.Time.TimeScale);

        Tap(Key.Escape);
        // From here the question is left in each possible way: by Escape, by Cancel and by
        // Confirm. Only the last may request the quit.
        Assert.False(game.Runtime.QuitRequested);
        game.Tap(PanelButton("Quit Button"));
        Assert.False(game.Runtime.QuitRequested);
        Assert.True(Pause.IsAskingToQuit);
        // Escape backs out of the question, not out of the pause.
        Tap(Key.Escape);
        Assert.False(Pause.IsAskingToQuit);
        Assert.True(Pause.IsPaused);
        game.Tap(PanelButton("Quit Button"));
        game.Tap(ConfirmButton("Cancel Quit Button"));
        Assert.False(Pause.IsAskingToQuit);
        game.Tap(PanelButton("Quit Button"));
        game.Tap(ConfirmButton("Confirm Quit Button"));
        Assert.True(game.Runtime.QuitRequested);
    }

    /// <summary>
    /// The question has a root of its own, apart from the panel, so its buttons are not found by
    /// PanelButton.
    /// </summary>
    private Button ConfirmButton(string name) =>
        Pause.quitConfirm!.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.Name == name);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Restart_from_the_panel_or_with_R_starts_the_same_level_over_from_its_menu(bool withKey)
    {
        PlayHolding();
        game.Host.PointerUp();
        game.Host.RunFrame();
        int level = _Drenvik_.Scripts.Game.Leveling.LevelCounter.CurrentLevelNumber;
        // Kept so that the wait below can tell the new scene from the old one: it ends only when
        // the menu state is back and this UI has been destroyed.
        var before = game.UI;
        Tap(Key.Escape);
        // The key comes from the default bindings and is pressed while the panel is open, so both
        // cases restart from a paused level.
        if (withKey) Tap(KeyBindings.Default(InputAction.Restart, 0));
        else game.Tap(PanelButton("Restart Button"));
        Assert.True(game.Host.RunUntil(() => GameStateManager.CurrentState == GameState.Menu && !before.IsAlive, 5));
        game.Host.RunFrames(2);
        Assert.Equal(level, _Drenvik_.Scripts.Game.Leveling.LevelCounter.CurrentLevelNumber);
        Assert.False(Pause.IsPaused);
        // The time scale belongs to the runtime and outlives the scene; left at 0, it would freeze
        // the new menu.
        Assert.Equal(1f, game.Runtime.Time.TimeScale);
        // No loss was reported: the failed screen never showed.
        Assert.DoesNotContain(game.LevelEvents(), e => e.Name == "level_finish");
    }

    [Fact]
    public void The_on_screen_pause_button_pauses_and_escape_on_the_menu_asks_before_quitting()
    {
        PlayHolding();
        game.Host.PointerUp();
        game.Host.RunFrame();
        var button = game.UI.GetComponentsInChildren<Button>().Single(b => b.Name == "Pause Button");
        // game.Tap first asserts that the button is shown, so this also proves that it is visible
        // during play.
        game.Tap(button);
        Assert.True(Pause.IsPaused);
        game.Tap(PanelButton("Restart Button"));
        Assert.True(game.Host.RunUntil(() => GameStateManager.CurrentState == GameState.Menu, 5));
        // Gives the reloaded menu a few frames to settle before it has to answer Escape.
        game.Host.RunFrames(3);

        Tap(Key.Escape);
        Assert.True(Pause.IsAskingToQuit);
        Assert.False(game.Runtime.QuitRequested);
        Tap(Key.Escape);
        Assert.False(Pause.IsAskingToQuit);
    }

    [Fact]
    public void M_leaves_a_short_sign_saying_what_the_sound_is_now()
    {
        game.RunToMenu();
        Tap(Key.M);
        Assert.Equal("Sound off  (M)", Pause.signLabel!.Value);
        // Allows for a slight fade, since frames have already passed since the key.
        Assert.True(Pause.sign!.Alpha > 0.9f);
        game.Host.RunFor(PauseMenu.SignSeconds + 0.1);
        Assert.Equal(0f, Pause.sign.Alpha);
        // A second press after the sign has gone must bring it up again with the new text.
        Tap(Key.M);
        Assert.Equal("Sound on  (M)", Pause.signLabel.Value);
    }

    [Fact]
    public void Losing_the_window_focus_mid_level_pauses_it()
    {
        PlayHolding();
        game.Host.SetFocus(false);
        game.Host.RunFrame();
        Assert.True(Pause.IsPaused);
        // Getting the focus back must not resume play by itself; the level stays paused over the
        // next five frames.
        game.Host.SetFocus(true);
        game.Host.RunFrames(5);
        Assert.True(Pause.IsPaused);
    }
}
