using Packages.Haptics;
using Tovask.Scripts.Systems.PubSubSystem;
using Tovask.Scripts.Systems.SaveSystem;
using Tovask.Scripts.Utilities;

namespace Tovask.Scripts.Systems.VibrationSystem;

/// <summary>Plays haptics through the haptics library while the player's vibration setting is on.</summary>
public static class VibrationManager
{
    private static bool canVibrate = true;

    /// <summary>Raised on every write of <see cref="CanVibrate"/>, also when the value stays the same.</summary>
    public static event Action OnVibrationStateChange = static () => { };

    /// <summary>The player's setting; writing it notifies and saves at once.</summary>
    public static bool CanVibrate
    {
        get => canVibrate;
        set
        {
            canVibrate = value;
            OnVibrationStateChange?.Invoke();
            SaveManager.Save(TovaskSaveKeys.IsVibrationOn, value);
        }
    }

    [InvokeOnAppLaunch(typeof(PubSubManager))]
    public static void Initialize()
    {
        canVibrate = SaveManager.Load(TovaskSaveKeys.IsVibrationOn, true);
        // Wakes the device's vibrator once so the first real haptic is not late; the setting does not apply.
        HapticFeedback.Vibrate(1, 1);
    }

    public static void Vibrate(HapticType type)
    {
        if (!canVibrate) return;
        HapticFeedback.Play(type, defaultToRegularVibrate: false, alsoRumble: false, controllerId: -1);
    }

    internal static void ResetForNewProcess()
    {
        canVibrate = true;
        OnVibrationStateChange = static () => { };
    }
}
