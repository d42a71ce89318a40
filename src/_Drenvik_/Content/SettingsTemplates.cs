/*
 * Assembles the settings panel as a tree of scene objects and wires it to the components that run
 * it. Build makes the card, tabs, pages and BACK button and fills the fields and lists of
 * SettingsPanel; the page methods stack their lines downwards from a running y, through
 * SettingLine or KeyLine. Each line carries a SettingsRow that receives its clicks and holds
 * references to the labels, bar and focus outlines made for it. Handlers are attached by method
 * name, so each must exist on the object passed with it. Positions are measured from the card's
 * centre, with y upwards.
 */
using System.Numerics;
using _Drenvik_.Scripts.Settings;
using _Drenvik_.Scripts.UI.Settings;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using static _Drenvik_.Content.ScreensUi;

namespace _Drenvik_.Content;

/// <summary>
/// The settings panel of every level's UI: a card like the pause panel's, the four page tabs, the
/// lines of the page shown, a line for messages and BACK. Laid out on the 1080 × 1920 canvas.
/// </summary>
public static class SettingsTemplates
{
    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    public const float CardWidth = 940f, CardHeight = 1560f;
    private const float RowWidth = 860f;

    private static readonly Color RowBack = Color.FromHex("#F1F4FA");

    public static SettingsPanel Build(SceneObject root)
    {
        var holder = Stretched(root, "Settings").SceneObject;
        // The component sits on the holder, not on the panel that is switched off at the end of
        // Build, so hiding the panel leaves the component's own object active.
        var settings = holder.AddComponent<SettingsPanel>();
        var panel = Stretched(holder, "Panel").SceneObject;
        settings.panel = panel;
        // Over the menu or the pause panel: it takes every press, so nothing under it does.
        Panel(Stretched(panel, "Dim"), new Color(0.09f, 0.12f, 0.27f, 0.6f), 0, raycast: true);

        var card = Centered(panel, "Card", Vector2.Zero, new Vector2(CardWidth, CardHeight)).SceneObject;
        Panel(Centered(card, "Shadow", new Vector2(0, -14), new Vector2(CardWidth, CardHeight)), new Color(0.08f, 0.1f, 0.25f, 0.3f), 64);
        Panel(Stretched(card, "Face"), White, 64);
        Label(card, "Title", "SETTINGS", 88, Ink, new Vector2(0, 680), new Vector2(800, 120));

        // The tabs, with the outline that shows focus is on them.
        var tabs = Centered(card, "Tabs", new Vector2(0, 545), new Vector2(RowWidth + 20, 130)).SceneObject;
        // Made before the tabs so that they are drawn over it; only its rim shows round the group.
        settings.tabsFocusMark = FocusMark(tabs, new Vector2(RowWidth + 40, 150));
        // Indexed by tab, so it needs at least as many entries as PageNames; a further page name
        // without a handler would throw in the loop below.
        string[] tabHandlers = { nameof(SettingsPanel.OnTab0), nameof(SettingsPanel.OnTab1), nameof(SettingsPanel.OnTab2), nameof(SettingsPanel.OnTab3) };
        for (int i = 0; i < SettingsPanel.PageNames.Length; i++)
        {
            // The centres fall at -321, -107, 107 and 321: with tabs 204 wide and a step of 214,
            // neighbours are 10 apart and the row is centred.
            var tab = CandyButton(tabs, SettingsPanel.PageNames[i] + " Tab", Middle, new Vector2(-321 + i * 214, 0), new Vector2(204, 110), Blue, BlueDark, SettingsPanel.PageNames[i], 30);
            // Clear of the rounded ends, and the four names one size: they keep it with larger text.
            var name = tab.GetComponentInChildren<Text>()!;
            name.RectTransform.SizeDelta = new Vector2(204 - 44, 110);
            name.KeepsSize = true;
            tab.OnClick.AddPersistentListener(settings, tabHandlers[i]);
            settings.tabFaces.Add(tab.Transform.Find("Face")!.GetComponent<Image>()!);
        }

        // Pages are stored by position, with no key that ties them to a tab, so this order has to
        // agree with that of the tabs.
        settings.pages.Add(SoundPage(card));
        settings.pages.Add(DisplayPage(card));
        settings.pages.Add(ControlsPage(card));
        settings.pages.Add(ComfortPage(card));

        settings.messageLabel = Label(card, "Message", "", 34, InkSoft, new Vector2(0, -598), new Vector2(RowWidth, 56));
        var back = Centered(card, "Back", new Vector2(0, -690), new Vector2(480, 130)).SceneObject;
        // BACK is a row as well, which gives it a kind and a focus outline like the lines of a
        // page, but its click goes to the panel and not to the row.
        var backRow = back.AddComponent<SettingsRow>();
        backRow.kind = SettingsRowKind.Back;
        backRow.focusMark0 = FocusMark(back, new Vector2(500, 150));
        var backButton = CandyButton(back, "Back Button", Middle, Vector2.Zero, new Vector2(480, 130), Green, GreenDark, "BACK", 60);
        backButton.OnClick.AddPersistentListener(settings, nameof(SettingsPanel.OnBackButtonClick));
        settings.backRow = backRow;
        panel.SetActive(false);
        return settings;
    }

    private static SceneObject Page(SceneObject card, string name)
    {
        // Every page fills the same card, so they lie on top of one another and start hidden.
        var page = Stretched(card, name + " Page").SceneObject;
        page.SetActive(false);
        return page;
    }

    private static SceneObject SoundPage(SceneObject card)
    {
        var (page, y) = LinesPage(card, "Sound", "music", "effects", "sound");
        Label(page, "Note", "M switches the sound at any time", 36, InkSoft, new Vector2(0, y + 10), new Vector2(RowWidth, 60));
        return page;
    }

    private static SceneObject DisplayPage(SceneObject card)
    {
        var (page, y) = LinesPage(card, "Display", "quality", "full-screen", "frame-cap", "vsync");
        Label(page, "Note", "AUTO picks the quality by the graphics card", 36, InkSoft, new Vector2(0, y + 10), new Vector2(RowWidth, 60));
        return page;
    }

    private static SceneObject ComfortPage(SceneObject card)
    {
        var (page, y) = LinesPage(card, "Comfort", "screen-shake", "vibration", "large-text", "clear-hazards");
        Label(page, "Note", "Clear hazards: saws ringed, hammers banded,\nedges striped, each in black and white", 34, InkSoft, new Vector2(0, y - 10), new Vector2(RowWidth, 110));
        return page;
    }

    /// <summary>A page of setting lines from the top down; also where the line after the last would go.</summary>
    private static (SceneObject Page, float NextY) LinesPage(SceneObject card, string name, params string[] settings)
    {
        var page = Page(card, name);
        // Lines are 124 high and 150 apart, which leaves room for the focus outline of 144. Four
        // settings land at 400, 250, 100 and -50, and the returned y is -200, from which the
        // caller places its note.
        float y = 400;
        foreach (var setting in settings)
        {
            SettingLine(page, PlayerSettings.Find(setting), y);
            y -= 150;
        }
        return (page, y);
    }

    private static SceneObject ControlsPage(SceneObject card)
    {
        var page = Page(card, "Controls");
        // Everything below the keys follows from how many actions there are. Ten actions leave y
        // at -320: the reset button goes to -332 and the last fixed line to -544, its lower edge
        // at -566, just above the message line that begins at -570. An eleventh action would push
        // the text into that message.
        float y = 400;
        foreach (var action in KeyBindings.Actions)
        {
            KeyLine(page, action, y);
            y -= 72;
        }
        var reset = Centered(page, "Reset", new Vector2(0, y - 12), new Vector2(440, 86)).SceneObject;
        var resetRow = reset.AddComponent<SettingsRow>();
        resetRow.kind = SettingsRowKind.Reset;
        resetRow.focusMark0 = FocusMark(reset, new Vector2(460, 106));
        var button = CandyButton(reset, "Reset Button", Middle, Vector2.Zero, new Vector2(440, 86), Orange, OrangeDark, "RESET KEYS", 40);
        button.OnClick.AddPersistentListener(resetRow, nameof(SettingsRow.OnChoose));
        // What cannot be remapped: the mouse, the gamepad and the keys of menus and tools.
        string[] fixedLines =
        {
            "Mouse: drag anywhere to steer, click to choose",
            "Gamepad: stick steers, Start pauses, Select: settings",
            "Menus: arrows/stick move, Enter/A choose, Esc/B back",
            "` opens the debug console",
        };
        float ly = y - 92;
        foreach (var line in fixedLines)
        {
            // The number in the name comes from finding the text in the array, so the lines must
            // differ or two would share a name.
            Label(page, "Fixed " + (Array.IndexOf(fixedLines, line) + 1), line, 30, InkSoft, new Vector2(0, ly), new Vector2(RowWidth - 100, 44));
            ly -= 44;
        }
        return page;
    }

    /// <summary>A setting: its name on the left; on the right the value between two arrows (a volume with its bar under it).</summary>
    private static void SettingLine(SceneObject page, Setting setting, float y)
    {
        var line = Centered(page, setting.Caption, new Vector2(0, y), new Vector2(RowWidth, 124)).SceneObject;
        var row = line.AddComponent<SettingsRow>();
        row.kind = SettingsRowKind.Setting;
        row.setting = setting.Name;
        row.focusMark0 = FocusMark(line, new Vector2(RowWidth + 20, 144));
        // Made before the arrows, so they lie over it and take their own presses; the rest of the
        // line falls to this back and the button on the line.
        Panel(Stretched(line, "Back"), RowBack, 40, raycast: true);
        // A click anywhere on the line moves its value on, as Enter does.
        var lineButton = line.AddComponent<Button>();
        lineButton.OnClick.AddPersistentListener(row, nameof(SettingsRow.OnChoose));
        // The centre is worked out from the left edge: -430 + 30 + 180 = -220, so a box 360 wide
        // begins 30 units inside the line.
        Label(line, "Caption", setting.Caption, 46, Ink, new Vector2(-RowWidth / 2 + 30 + 180, 0), new Vector2(360, 100), TextAnchor.MiddleLeft);
        var left = CandyButton(line, "Left", Middle, new Vector2(60, 0), new Vector2(90, 90), Blue, BlueDark, "<", 50, round: true);
        left.OnClick.AddPersistentListener(row, nameof(SettingsRow.OnLeft));
        var right = CandyButton(line, "Right", Middle, new Vector2(370, 0), new Vector2(90, 90), Blue, BlueDark, ">", 50, round: true);
        right.OnClick.AddPersistentListener(row, nameof(SettingsRow.OnRight));
        bool volume = setting.Kind == SettingKind.Volume;
        // Centred between the arrows at 60 and 370. A volume's value moves up by 12 to make room
        // for the bar at -30.
        row.valueLabel = Label(line, "Value", setting.Shown, 42, Ink, new Vector2(215, volume ? 12 : 0), new Vector2(210, 70));
        if (volume)
        {
            var track = Centered(line, "Bar", new Vector2(215, -30), new Vector2(200, 16));
            Panel(track, new Color(0.18f, 0.23f, 0.34f, 0.18f), 8);
            var fillRt = Stretched(track.SceneObject, "Fill");
            var fill = Panel(fillRt, Orange, 8);
            fill.Type = ImageType.Filled;
            fill.FillMethod = FillMethod.Horizontal;
            fill.FillAmount = 1f;
            // Set only for a volume; on other settings the row's fill is left unassigned.
            row.fill = fill;
            // The mouse sets the level on the bar and its number, pressed or dragged.
            var hit = Centered(line, "Bar Area", new Vector2(215, -6), new Vector2(220, 100));
            Panel(hit, Color.Clear, 0, raycast: true);
            var bar = hit.SceneObject.AddComponent<VolumeBar>();
            bar.row = row;
            bar.track = track;
        }
    }

    /// <summary>An action: its name on the left, its two keys on the right, each a button that waits for a new key.</summary>
    private static void KeyLine(SceneObject page, InputAction action, float y)
    {
        var line = Centered(page, action.ToString(), new Vector2(0, y), new Vector2(RowWidth, 64)).SceneObject;
        var row = line.AddComponent<SettingsRow>();
        row.kind = SettingsRowKind.Key;
        row.action = action;
        Panel(Stretched(line, "Back"), RowBack, 24);
        Label(line, "Caption", SettingsPanel.ActionCaption(action), 34, Ink, new Vector2(-RowWidth / 2 + 30 + 190, 0), new Vector2(380, 60), TextAnchor.MiddleLeft);
        // Laid out for two slots: any slot other than 0 goes to x = 330, OnKey1 and the second
        // pair of row fields, so a third would cover and replace the second.
        for (int slot = 0; slot < KeyBindings.Slots; slot++)
        {
            var at = new Vector2(slot == 0 ? 130 : 330, 0);
            var holder = Centered(line, "Key " + (slot + 1), at, new Vector2(180, 56)).SceneObject;
            var mark = FocusMark(holder, new Vector2(196, 70));
            string name = KeyBindings.KeyName(KeyBindings.Default(action, slot));
            // An unbound slot shows "+". This also keeps the caption from being empty, in which
            // case CandyButton would make no label and the lookup below would find no Text.
            var key = CandyButton(holder, "Key Button", Middle, Vector2.Zero, new Vector2(180, 56), Blue, BlueDark, name.Length == 0 ? "+" : name, 32);
            key.OnClick.AddPersistentListener(row, slot == 0 ? nameof(SettingsRow.OnKey0) : nameof(SettingsRow.OnKey1));
            var label = key.GetComponentInChildren<Text>()!;
            label.RectTransform.SizeDelta = new Vector2(180 - 36, 56);
            // Capitals sit high in a line this short: lowered to the middle of the face.
            label.RectTransform.AnchoredPosition = new Vector2(0, -5);
            if (slot == 0) { row.focusMark0 = mark; row.keyLabel0 = label; }
            else { row.focusMark1 = mark; row.keyLabel1 = label; }
        }
    }

    /// <summary>
    /// Call it before making the button it belongs to, or the outline is drawn over that button.
    /// </summary>
    private static SceneObject FocusMark(SceneObject parent, Vector2 size) => FocusOutline(parent, Vector2.Zero, size);
}
