using _Drenvik_.Content;
using _Drenvik_.Scripts.Settings;
using _Drenvik_.Scripts.UI.Navigation;
using Engine.Input;
using Engine.UI;
using Packages.DebugConsole;
using Tovask.Scripts.Systems.AudioSystem;

namespace _Drenvik_.Scripts.UI.Settings;

/// <summary>
/// The player's settings over the menu or the pause panel, in four pages: sound, display, controls and
/// comfort. Every change applies and is saved at once. Mouse, keys and a gamepad all work it: focus moves
/// with the arrows or the left stick (the tabs at the top, then each line, then BACK), left and right
/// change a value or the page, Enter or A chooses, Escape or B goes back, the shoulders or Tab turn the
/// page. On the controls page choosing a key waits for the next key pressed: a key another action holds
/// is refused with a word saying which, and Backspace empties a second key.
/// </summary>
public sealed class SettingsPanel : Behaviour, ILateUpdate
{
    public static readonly string[] PageNames = { "SOUND", "DISPLAY", "CONTROLS", "COMFORT" };

    public const float RepeatDelay = MenuInput.RepeatDelay;

    [Designer] public SceneObject? panel;
    [Designer] public List<SceneObject> pages = new();
    [Designer] public List<Image> tabFaces = new();
    [Designer] public SceneObject? tabsFocusMark;
    [Designer] public SettingsRow? backRow;
    [Designer] public Text? messageLabel;

    private readonly List<SettingsRow>[] rows = { new(), new(), new(), new() };
    private int page;
    private int focus = -1;
    private int stop;
    private SettingsRow? capturing;
    private int captureSlot;
    private readonly MenuInput menuInput = new();
    private float refreshIn;

    public bool IsOpen => panel is { ActiveSelf: true };

    public int Page => page;

    /// <summary>The line focus rests on (null on the tabs), and which of its keys.</summary>
    public SettingsRow? Focused => focus >= 0 && focus < Lines.Count ? Lines[focus] : null;

    public int FocusedStop => stop;

    /// <summary>The action waiting for its new key, if any.</summary>
    public InputAction? Capturing => capturing?.action;

    public string Message => messageLabel?.Value ?? "";

    private List<SettingsRow> Lines => rows[page];

    protected override void Awake()
    {
        for (int i = 0; i < pages.Count && i < rows.Length; i++)
        {
            rows[i].Clear();
            rows[i].AddRange(pages[i].GetComponentsInChildren<SettingsRow>(includeInactive: true));
            if (backRow is not null) rows[i].Add(backRow);
        }
        if (panel is not null) panel.SetActive(false);
    }

    public void Open() => Open(0);

    public void Open(int pageIndex)
    {
        panel?.SetActive(true);
        capturing = null;
        menuInput.Reset();
        ShowPage(pageIndex);
        focus = -1;
        Say(page == 2 ? ControlsHint : "");
        Refresh();
    }

    public void Close()
    {
        capturing = null;
        panel?.SetActive(false);
    }

    public void OnBackButtonClick() => Close();

    public void OnTab0() => ShowPage(0);
    public void OnTab1() => ShowPage(1);
    public void OnTab2() => ShowPage(2);
    public void OnTab3() => ShowPage(3);

    public void OnResetKeysButtonClick()
    {
        KeyBindings.Of(Runtime.Current).Reset();
        capturing = null;
        Say("Every key is back to its default.");
        Refresh();
    }

    private const string ControlsHint = "Choose a key, then press the new one";

    private void ShowPage(int index)
    {
        page = ((index % pages.Count) + pages.Count) % pages.Count;
        for (int i = 0; i < pages.Count; i++)
            if (pages[i].ActiveSelf != (i == page)) pages[i].SetActive(i == page);
        for (int i = 0; i < tabFaces.Count; i++)
            tabFaces[i].Color = i == page ? ScreensUi.Orange : ScreensUi.Blue;
        if (focus >= Lines.Count) focus = Lines.Count - 1;
        stop = 0;
        capturing = null;
        Say(page == 2 ? ControlsHint : "");
        Refresh();
    }

    public void LateUpdate()
    {
        if (!IsOpen) return;
        if (ConsoleWindow.Current?.IsVisible == true) return;
        var input = GameInput.State;
        if (capturing is not null)
        {
            Capture(input);
            return;
        }
        if (MenuInput.Back(input))
        {
            // The Escape that closes the panel does not also resume (or pause) the game under it.
            input.Consume(Key.Escape);
            Close();
            return;
        }
        bool acted = false;
        if (input.GetKeyDown(Key.Tab) || input.GetGamepadButtonDown(GamepadButton.RightShoulder)) { ShowPage(page + 1); acted = true; }
        if (input.GetGamepadButtonDown(GamepadButton.LeftShoulder)) { ShowPage(page - 1); acted = true; }

        var move = menuInput.Step(input, Clock.UnscaledDeltaTime);
        if (move.Y != 0) { MoveFocus(-move.Y); acted = true; }
        else if (move.X != 0) { Sideways(move.X); acted = true; }
        if (MenuInput.Chose(input))
        {
            if (Focused is { } row) Choose(row, stop);
            acted = true;
        }
        refreshIn -= Clock.UnscaledDeltaTime;
        // Other ways in (M, F11, a click) change what the lines show; they are read again now and then.
        if (acted || input.PointerReleased || refreshIn <= 0f) Refresh();
    }

    private void MoveFocus(int down)
    {
        int next = Math.Clamp(focus + down, -1, Lines.Count - 1);
        if (next == focus) return;
        focus = next;
        stop = 0;
        AudioManager.PlaySfx(GameSounds.ButtonTap, 0.5f);
    }

    private void Sideways(int direction)
    {
        if (focus < 0) { ShowPage(page + direction); return; }
        var row = Lines[focus];
        if (row.kind == SettingsRowKind.Key) stop = Math.Clamp(stop + direction, 0, row.Stops - 1);
        else Step(row, direction);
    }

    /// <summary>Left or right on a line: a setting's next value.</summary>
    public void Step(SettingsRow row, int direction)
    {
        Focus(row, 0);
        if (row.Setting is not { } setting) return;
        setting.Set(setting.Stepped(direction));
        Refresh();
    }

    /// <summary>A line changed by the mouse (a volume's bar): focus goes there and the values are shown again.</summary>
    public void Changed(SettingsRow row)
    {
        Focus(row, 0);
        Refresh();
    }

    /// <summary>Enter, A or a click on a line: a switch or choice moves on, a key waits for its new key, a button acts.</summary>
    public void Choose(SettingsRow row, int slot)
    {
        Focus(row, slot);
        switch (row.kind)
        {
            case SettingsRowKind.Setting when row.Setting is { } setting:
                // A volume's Enter goes up a step and wraps back to silence at the top.
                string next = setting.Kind == SettingKind.Volume && setting.Value == "100" ? "0" : setting.Stepped(+1);
                setting.Set(next);
                break;
            case SettingsRowKind.Key:
                capturing = row;
                captureSlot = slot;
                Say($"Press a key for {ActionCaption(row.action)} (Backspace: none)");
                break;
            case SettingsRowKind.Reset:
                OnResetKeysButtonClick();
                break;
            case SettingsRowKind.Back:
                Close();
                return;
        }
        Refresh();
    }

    private void Focus(SettingsRow row, int slot)
    {
        int i = Lines.IndexOf(row);
        if (i < 0) return;
        focus = i;
        stop = Math.Clamp(slot, 0, row.Stops - 1);
    }

    private void Capture(InputState input)
    {
        if (input.GetGamepadButtonDown(GamepadButton.East))
        {
            capturing = null;
            Say(ControlsHint);
            Refresh();
            return;
        }
        var key = Key.None;
        for (var k = Key.None + 1; k <= Key.Slash; k++)
            if (input.GetKeyDown(k)) { key = k; break; }
        if (key == Key.None) return;
        // The key pressed is the panel's answer, not also a pause or a mute.
        input.Consume(key);
        var row = capturing!;
        capturing = null;
        var bindings = KeyBindings.Of(Runtime.Current);
        string caption = ActionCaption(row.action);
        if (key == Key.Backspace)
        {
            var cleared = bindings.TryBind(row.action, captureSlot, Key.None, out _);
            Say(cleared == BindResult.Reserved ? $"{caption} needs a first key" : $"{caption}: {KeyBindings.KeyName(bindings.Get(row.action, 0))} only");
            Refresh();
            return;
        }
        var result = bindings.TryBind(row.action, captureSlot, key, out var holder);
        string name = KeyBindings.KeyName(key);
        Say(result switch
        {
            BindResult.Bound => $"{caption}: {name}",
            BindResult.Unchanged => $"{caption} keeps {name}",
            BindResult.Taken => $"{name} is taken by {ActionCaption(holder!.Value)}",
            _ => key == Key.BackQuote ? "` opens the console; choose another key" : $"{name} is kept for choosing; choose another key",
        });
        Refresh();
    }

    private void Say(string text)
    {
        if (messageLabel is not null && messageLabel.Value != text) messageLabel.Value = text;
    }

    /// <summary>Shows every line's value and where focus is.</summary>
    public void Refresh()
    {
        refreshIn = 0.25f;
        if (tabsFocusMark is not null && tabsFocusMark.ActiveSelf != (focus < 0)) tabsFocusMark.SetActive(focus < 0);
        var bindings = KeyBindings.Of(Runtime.Current);
        foreach (var list in rows)
            foreach (var row in list)
            {
                bool focused = list == Lines && Focused == row;
                row.ShowFocus(focused ? stop : -1);
                switch (row.kind)
                {
                    case SettingsRowKind.Setting when row.Setting is { } setting:
                        SetText(row.valueLabel, setting.Shown);
                        if (row.fill is not null) row.fill.FillAmount = setting.Kind == SettingKind.Volume ? int.Parse(setting.Value, System.Globalization.CultureInfo.InvariantCulture) / 100f : 0f;
                        break;
                    case SettingsRowKind.Key:
                        SetText(row.keyLabel0, KeyText(bindings, row, 0));
                        SetText(row.keyLabel1, KeyText(bindings, row, 1));
                        break;
                }
            }
    }

    private string KeyText(KeyBindings bindings, SettingsRow row, int slot)
    {
        if (capturing == row && captureSlot == slot) return "...";
        var key = bindings.Get(row.action, slot);
        return key == Key.None ? "+" : KeyBindings.KeyName(key);
    }

    private static void SetText(Text? label, string value)
    {
        if (label is not null && label.Value != value) label.Value = value;
    }

    public static string ActionCaption(InputAction action) => action switch
    {
        InputAction.SteerUp => "Steer up",
        InputAction.SteerDown => "Steer down",
        InputAction.SteerLeft => "Steer back",
        InputAction.SteerRight => "Steer forward",
        InputAction.Pause => "Pause",
        InputAction.Sound => "Sound on/off",
        InputAction.Restart => "Restart level",
        InputAction.FullScreen => "Full screen",
        InputAction.Screenshot => "Screenshot",
        InputAction.Settings => "Settings",
        _ => action.ToString(),
    };
}
