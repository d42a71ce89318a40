/*
 * Keeps no state of its own: a click flips the shared VibrationManager flag, and the off marker is
 * redrawn from it.
 */
using Packages.Haptics;
using Tovask.Scripts.Systems.VibrationSystem;

namespace _Drenvik_.Scripts.UI.MainMenu;

/// <summary>The menu's vibration on/off toggle; a light tap confirms turning it on.</summary>
public sealed class VibrationButton : Behaviour
{
    [Designer] public SceneObject? vibrationOff;

    protected override void Start() => ShowState();

    public void OnButtonClicked()
    {
        VibrationManager.CanVibrate = !VibrationManager.CanVibrate;
        // Must follow the flip, since Vibrate plays nothing while the flag is false.
        if (VibrationManager.CanVibrate) VibrationManager.Vibrate(HapticType.LightImpact);
        ShowState();
    }

    private void ShowState() => vibrationOff?.SetActive(!VibrationManager.CanVibrate);
}
