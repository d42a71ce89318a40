/*
 * Drives the settings panel of a headless game the way a player would, by pointer, keys and
 * gamepad, and checks the panel, the settings behind it and the screens under it. xUnit makes a
 * new instance of the class for each test, so each has its own ScreensGame, disposed at its end.
 * The helpers put an input into the host and run the frames that handle it; a test must let frames
 * pass before it reads a result. The layout test instead opens the pages directly and compares
 * rectangles with Inside, Grow and Overlap.
 */
using System.Numerics;
using _Drenvik_.Scripts.Settings;
using _Drenvik_.Scripts.UI;
using _Drenvik_.Scripts.UI.Settings;
using Engine.Input;
using Engine.UI;
using Packages.Joystick;
using Tovask.Scripts.Systems.AudioSystem;
using Tovask.Scripts.Systems.GameStateSystem;

namespace Drenvik.Tests.Screens;

/// <summary>The settings panel: reached from the menu and the pause panel, worked by mouse, keys and gamepad, and fitting any window.</summary>
public sealed class SettingsPanelTests : IDisposable
{
    private readonly ScreensGame game = new();

    public void Dispose() => game.Dispose();

    private SettingsPanel Panel => game.Find<SettingsPanel>();

    /// <summary>
    /// Takes the first match among the children of the given object. The name alone is not enough,
    /// since the menu and the pause panel both have a "Settings Button".
    /// </summary>
    private Button ButtonNamed(SceneObject under, string name) =>
        under.GetComponentsInChildren<Button>().First(b => b.Name == name);

    /// <summary>
    /// Two frames go by after the tap, so the press has been handled before the test looks or taps
    /// again.
    /// </summary>
    private void Tap(Key key)
    {
        game.Host.Input.Events.KeyTap(key);
        game.Host.RunFrame();
        game.Host.RunFrame();
    }

    /// <summary>
    /// The release gets a frame of its own; without it a second Press of the same button would look
    /// like one long hold.
    /// </summary>
    private void Press(GamepadButton button)
    {
        game.Host.Input.SetGamepadButton(button, true);
        game.Host.RunFrame();
        game.Host.Input.SetGamepadButton(button, false);
        game.Host.RunFrame();
    }

    /// <summary>
    /// The stick goes back to the centre for a frame, so that the next push counts as a new one and
    /// not as a held stick, which repeats only after a delay.
    /// </summary>
    private void Stick(Vector2 direction)
    {
        game.Host.Input.SetGamepad(true, direction);
        game.Host.RunFrame();
        game.Host.Input.SetGamepad(true, Vector2.Zero);
        game.Host.RunFrame();
    }

    /// <summary>
    /// Opens each page at several window sizes and compares the rectangles of what is shown: card
    /// within window, graphics within card, no two labels over each other. Large text is tried at
    /// each size, as it needs the most room.
    /// </summary>
    [Theory]
    [InlineData(540, 960, false)]
    [InlineData(1280, 720, false)]
    [InlineData(540, 960, true)]
    [InlineData(1280, 720, true)]
    [InlineData(720, 720, true)]
    public void Every_page_fits_the_window_and_no_label_runs_into_another(int width, int height, bool largeText)
    {
        // The size is set before the game starts, so the screens are built for it.
        game.Host.Screen.Width = width;
        game.Host.Screen.Height = height;
        game.RunToMenu();
        if (largeText) PlayerSettings.Find("large-text").Set("on");
        var window = new Rect(0, 0, width, height);
        for (int page = 0; page < SettingsPanel.PageNames.Length; page++)
        {
            Panel.Open(page);
            // A frame must pass before the rectangles are read, so that the opened page is laid
            // out.
            game.Host.RunFrame();
            var card = Panel.panel!.Transform.Find("Card")!.GetComponent<RectTransform>()!.ScreenRect;
            Assert.True(Inside(card, window), $"{SettingsPanel.PageNames[page]}: the card {card} leaves the {width}x{height} window");
            // Inactive graphics are dropped. Dim and Shadow belong to the panel but are exempt
            // from the rule that everything stays on the card.
            var shown = Panel.panel.GetComponentsInChildren<Graphic>().Where(g => g.IsActiveAndEnabled && g.Name is not ("Dim" or "Shadow")).ToList();
            // Two units of slack on each side: with a card from 100 to 400, a graphic may reach
            // from 98 to 402.
            foreach (var g in shown)
                Assert.True(Inside(g.RectTransform.ScreenRect, Grow(card, 2)), $"{SettingsPanel.PageNames[page]}: {g.Name} lies outside the card");
            var texts = shown.OfType<Text>().Where(t => t.Value.Length > 0).ToList();
            // j starts after i, so each pair is compared once and no label with itself: 4 labels
            // make 6 comparisons.
            for (int i = 0; i < texts.Count; i++)
                for (int j = i + 1; j < texts.Count; j++)
                    Assert.False(Overlap(LabelExtent.Drawn(texts[i], largeText), LabelExtent.Drawn(texts[j], largeText)),
                        $"{SettingsPanel.PageNames[page]}: '{texts[i].Value}' runs into '{texts[j].Value}'");
        }
    }

    [Fact]
    public void Keys_move_the_focus_change_values_turn_pages_and_escape_goes_back_to_the_pause_panel()
    {
        game.RunToMenu();
        // A press held for three frames on the menu starts the level, which Escape can then pause.
        game.Host.PointerDown(new Vector2(270, 600));
        game.Host.RunFrames(3);
        game.Host.PointerUp();
        game.Host.RunFrame();
        Tap(Key.Escape);
        var pause = game.Find<PauseMenu>();
        Assert.True(pause.IsPaused);

        game.Tap(ButtonNamed(pause.panel!, "Settings Button"));
        Assert.True(Panel.IsOpen);
        // Opened with the pointer, the panel has no focus yet; the first Down puts it on the first
        // line.
        Assert.Null(Panel.Focused);
        Tap(Key.Down);
        Assert.Equal("music", Panel.Focused!.setting);
        Tap(Key.Left);
        Tap(Key.Left);
        // Each Left takes 10 off, so two of them bring the default 100 to 80.
        Assert.Equal(80, AudioManager.MusicVolume);
        Tap(Key.Down);
        Tap(Key.Down);
        Assert.Equal("sound", Panel.Focused!.setting);
        Tap(Key.Enter);
        Assert.True(AudioManager.IsMuted);
        // M still works over the panel, and the line shows it.
        Tap(Key.M);
        Assert.False(AudioManager.IsMuted);
        // Gives the line a moment to pick up a change that did not come from the panel itself.
        game.Host.RunFor(0.3);
        Assert.Equal("ON", Panel.Focused!.valueLabel!.Value);
        // Up past the first line is the tabs: right turns the page.
        for (int i = 0; i < 4; i++) Tap(Key.Up);
        Assert.Null(Panel.Focused);
        Tap(Key.Right);
        Assert.Equal(1, Panel.Page);
        Tap(Key.Tab);
        Assert.Equal(2, Panel.Page);

        // Escape leaves the settings, not the pause: the game stays frozen under its panel.
        Tap(Key.Escape);
        Assert.False(Panel.IsOpen);
        Assert.True(pause.IsPaused);
        // A time scale of 0 is the pause itself; had Escape reached the pause panel as well, it
        // would be running again.
        Assert.Equal(0f, game.Runtime.Time.TimeScale);
        Tap(Key.Escape);
        Assert.False(pause.IsPaused);
    }

    [Fact]
    public void A_gamepad_opens_the_settings_from_the_menu_moves_with_the_stick_chooses_with_a_and_leaves_with_b()
    {
        game.RunToMenu();
        Press(GamepadButton.Select);
        Assert.True(Panel.IsOpen);
        // The right shoulder turns one page, so three presses lead from the first page to the
        // fourth.
        Press(GamepadButton.RightShoulder);
        Press(GamepadButton.RightShoulder);
        Press(GamepadButton.RightShoulder);
        Assert.Equal("COMFORT", SettingsPanel.PageNames[Panel.Page]);
        // A negative y is down, and as with the keys the first push puts the focus on the first
        // line.
        Stick(new Vector2(0, -1));
        Assert.Equal("screen-shake", Panel.Focused!.setting);
        Press(GamepadButton.South);
        Assert.Equal("off", PlayerSettings.Find("screen-shake").Value);

        // Held, the stick repeats after a pause, on real time.
        game.Host.Input.SetGamepad(true, new Vector2(0, -1));
        game.Host.RunFrame();
        Assert.Equal("vibration", Panel.Focused!.setting);
        // Just short of the delay nothing may move. The 0.15 s after it ends about 0.05 s past the
        // delay, enough for one repeat but not for a second.
        game.Host.RunFor(SettingsPanel.RepeatDelay - 0.1);
        Assert.Equal("vibration", Panel.Focused!.setting);
        game.Host.RunFor(0.15);
        Assert.Equal("large-text", Panel.Focused!.setting);
        game.Host.Input.SetGamepad(true, Vector2.Zero);
        game.Host.RunFrame();

        Press(GamepadButton.East);
        Assert.False(Panel.IsOpen);
        // Nothing pressed on the panel reached the level under it.
        Assert.Equal(GameState.Menu, GameStateManager.CurrentState);
        // The press that starts a level also takes hold of the joystick, so a free joystick shows
        // that no input leaked through.
        Assert.False(game.Find<FloatingJoystick>().IsInUse);
    }

    [Fact]
    public void The_mouse_opens_it_from_the_menu_and_its_arrows_lines_and_tabs_answer_clicks()
    {
        game.RunToMenu();
        // Searched under "Screens" to get the menu's button and not the one of the same name on
        // the pause panel.
        game.Tap(ButtonNamed(game.UI.Transform.Find("Screens")!.SceneObject, "Settings Button"));
        Assert.True(Panel.IsOpen);
        var music = Panel.pages[0].GetComponentsInChildren<SettingsRow>().Single(r => r.setting == "music");
        game.Tap(ButtonNamed(music.SceneObject, "Left"));
        Assert.Equal(90, AudioManager.MusicVolume);
        Assert.Equal("90 %", music.valueLabel!.Value);
        Assert.Equal(0.9f, music.fill!.FillAmount, 3);
        // A click on a line's arrow moves the focus to that line too, so keys can carry on from
        // there.
        Assert.Same(music, Panel.Focused);

        // A press on the bar sets the level where it lands; a drag carries it along.
        var bar = music.GetComponentInChildren<VolumeBar>()!.track!.ScreenRect;
        // Halfway up the bar, so that only the horizontal place decides the level.
        float y = bar.Y + bar.Height / 2;
        game.Host.PointerDown(new Vector2(bar.X + bar.Width * 0.3f, y));
        game.Host.RunFrame();
        Assert.Equal(30, AudioManager.MusicVolume);
        // The level follows the pointer in steps of 10 and stops at the ends: 0.62 of the width
        // gives 60, and 1.4, well past the right end, gives 100. Coming back shows that the drag
        // is not lost outside the bar.
        game.Host.PointerMove(new Vector2(bar.X + bar.Width * 0.62f, y));
        game.Host.RunFrame();
        game.Host.PointerMove(new Vector2(bar.X + bar.Width * 1.4f, y));
        game.Host.RunFrame();
        Assert.Equal(100, AudioManager.MusicVolume);
        game.Host.PointerMove(new Vector2(bar.X + bar.Width * 0.62f, y));
        game.Host.RunFrame();
        game.Host.PointerUp();
        game.Host.RunFrame();
        // Released on the bar, the line does not also step its value on.
        Assert.Equal(60, AudioManager.MusicVolume);
        Assert.Equal("60 %", music.valueLabel!.Value);

        game.Tap(ButtonNamed(Panel.panel!, "DISPLAY Tab"));
        Assert.Equal(1, Panel.Page);
        var quality = Panel.pages[1].GetComponentsInChildren<SettingsRow>().Single(r => r.setting == "quality");
        // A click on the line itself moves the value on.
        var line = quality.GetComponent<RectTransform>()!.ScreenRect;
        // A point a fifth of the way along the line, on the line itself and not on an arrow. The
        // value moves from the default "auto" to the next one, "low".
        game.Host.Tap(new Vector2(line.X + line.Width * 0.2f, line.Y + line.Height / 2));
        Assert.Equal("low", PlayerSettings.Find("quality").Value);
        Assert.Equal("LOW", quality.valueLabel!.Value);
        // The press on the panel did not start the level under it.
        Assert.Equal(GameState.Menu, GameStateManager.CurrentState);
        game.Tap(ButtonNamed(Panel.panel!, "Back Button"));
        Assert.False(Panel.IsOpen);
    }

    [Fact]
    public void Without_a_mouse_the_settings_are_reached_by_their_key_and_by_the_pause_panels_focus_and_b_goes_back()
    {
        game.RunToMenu();
        // On the menu: O opens them.
        Tap(Key.O);
        Assert.True(Panel.IsOpen);
        Tap(Key.Escape);
        Assert.False(Panel.IsOpen);
        Assert.Equal(GameState.Menu, GameStateManager.CurrentState);
        // On the menu, Escape can also ask whether to quit; the Escape that closed the settings
        // must not do that as well.
        Assert.False(game.Find<PauseMenu>().IsAskingToQuit);

        // In play: Escape pauses, the arrows walk the pause panel's buttons, Enter presses SETTINGS.
        game.Host.PointerDown(new Vector2(270, 600));
        game.Host.RunFrames(3);
        game.Host.PointerUp();
        game.Host.RunFrame();
        var pause = game.Find<PauseMenu>();
        Tap(Key.Escape);
        Assert.True(pause.IsPaused);
        var focus = pause.panel!.GetComponent<_Drenvik_.Scripts.UI.Navigation.ButtonFocus>()!;
        Assert.Null(focus.Focused);
        Assert.All(focus.marks, m => Assert.False(m.ActiveSelf));
        // The first Down puts the focus on the first button and the other five move it on, so it
        // ends on the sixth, whose mark has index 5.
        for (int i = 0; i < 6; i++) Tap(Key.Down);
        Assert.Equal("Settings Button", focus.Focused!.Name);
        Assert.True(focus.marks[5].ActiveSelf);
        Tap(Key.Enter);
        Assert.True(Panel.IsOpen);
        // The panel's keys are its own: Down moves its focus, not the pause panel's.
        Tap(Key.Down);
        Assert.Equal("Settings Button", focus.Focused!.Name);
        // B closes the topmost panel only: the settings go and the pause stays.
        Press(GamepadButton.East);
        Assert.False(Panel.IsOpen);
        Assert.True(pause.IsPaused);

        // The quit question takes the focus too: right to CANCEL, A answers it.
        Tap(Key.Down);
        Assert.Equal("Quit Button", focus.Focused!.Name);
        Press(GamepadButton.South);
        Assert.True(pause.IsAskingToQuit);
        var ask = pause.quitConfirm!.GetComponent<_Drenvik_.Scripts.UI.Navigation.ButtonFocus>()!;
        // Two pushes, as the question's focus has to arrive on its buttons before it can move
        // across to CANCEL.
        Stick(new Vector2(1, 0));
        Stick(new Vector2(1, 0));
        Assert.Equal("Cancel Quit Button", ask.Focused!.Name);
        Press(GamepadButton.South);
        Assert.False(pause.IsAskingToQuit);
        // Guards against the press being taken for a yes, or reaching the focused Quit button
        // underneath.
        Assert.False(game.Runtime.QuitRequested);
        // B resumes, and O from play pauses and opens the settings at once.
        Press(GamepadButton.East);
        Assert.False(pause.IsPaused);
        Tap(Key.O);
        Assert.True(pause.IsPaused);
        Assert.True(Panel.IsOpen);
    }

    /// <summary>
    /// Moves each side out by the same amount, so the width and height grow by twice that.
    /// </summary>
    private static Rect Grow(Rect r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    /// <summary>
    /// The comparisons are strict, so rectangles that only touch do not overlap: 0 to 10 and 10 to
    /// 20 are apart.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// <summary>
    /// Edges count as inside, so a rectangle lies inside one of its own size and place.
    /// </summary>
    private static bool Inside(Rect a, Rect outer) =>
        a.X >= outer.X && a.Y >= outer.Y && a.X + a.Width <= outer.X + outer.Width && a.Y + a.Height <= outer.Y + outer.Height;
}
