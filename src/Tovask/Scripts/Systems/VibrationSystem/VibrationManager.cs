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

    private static bool screenShake = true;

    /// <summary>
    /// Whether the desktop's stand-in for a phone's haptics, a short camera shake, is drawn; saved at once.
    /// Off, haptics still play (and are recorded) but the picture keeps still.
    /// </summary>
    public static bool ScreenShake
    {
        get => screenShake;
        set
        {
            OverrideScreenShake(value);
            SaveManager.Save(TovaskSaveKeys.IsScreenShakeOn, value);
        }
    }

    /// <summary>Switches the shake for this run only (the command line's override).</summary>
    public static void OverrideScreenShake(bool on)
    {
        screenShake = on;
        if (HapticsService.For(Runtime.Current).Backend is CameraShakeBackend shake)
        {
            shake.Intensity = on ? 1f : 0f;
            if (!on) shake.StopAll();
        }
    }

    /// <summary>Switches vibration for this run only, without saving (the command line's override).</summary>
    public static void OverrideCanVibrate(bool on)
    {
        canVibrate = on;
        OnVibrationStateChange?.Invoke();
    }

    [InvokeOnAppLaunch(typeof(PubSubManager))]
    public static void Initialize()
    {
        canVibrate = SaveManager.Load(TovaskSaveKeys.IsVibrationOn, true);
        OverrideScreenShake(SaveManager.Load(TovaskSaveKeys.IsScreenShakeOn, true));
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
        screenShake = true;
        OnVibrationStateChange = static () => { };
    }
}
