using _Drenvik_.Scripts.Settings;
using Engine.Input;
using Engine.UI;

namespace _Drenvik_.Scripts.UI.Settings;

public enum SettingsRowKind { Setting, Key, Reset, Back }

/// <summary>
/// One line of the settings panel that focus can rest on: a setting with its value and arrows, an
/// action with its two keys, or a button (reset the keys, back). Its buttons call back here; the
/// panel does the work, so a click and a key press go the same way.
/// </summary>
public sealed class SettingsRow : Behaviour
{
    [Designer] public SettingsRowKind kind;
    /// <summary>The setting's name in <see cref="PlayerSettings.All"/> (a setting row).</summary>
    [Designer] public string setting = "";
    [Designer] public InputAction action;
    [Designer] public Text? valueLabel;
    /// <summary>A volume's bar, filled to its level.</summary>
    [Designer] public Image? fill;
    [Designer] public Text? keyLabel0;
    [Designer] public Text? keyLabel1;
    /// <summary>The outline shown while focus is on the row (a key row: one per key).</summary>
    [Designer] public SceneObject? focusMark0;
    [Designer] public SceneObject? focusMark1;

    public Setting? Setting => kind == SettingsRowKind.Setting ? PlayerSettings.Find(setting) : null;

    /// <summary>Focus stops on each key of a key row, once on any other row.</summary>
    public int Stops => kind == SettingsRowKind.Key ? KeyBindings.Slots : 1;

    private SettingsPanel? Panel => GetComponentInParent<SettingsPanel>();

    public void OnLeft() => Panel?.Step(this, -1);

    public void OnRight() => Panel?.Step(this, +1);

    public void OnChoose() => Panel?.Choose(this, 0);

    public void OnKey0() => Panel?.Choose(this, 0);

    public void OnKey1() => Panel?.Choose(this, 1);

    public void ShowFocus(int stop)
    {
        if (focusMark0 is not null && focusMark0.ActiveSelf != (stop == 0)) focusMark0.SetActive(stop == 0);
        if (focusMark1 is not null && focusMark1.ActiveSelf != (stop == 1)) focusMark1.SetActive(stop == 1);
    }
}
