using System.Numerics;

namespace Packages.Haptics;

/// <summary>The haptics library's entry point for the current engine run (see <see cref="HapticsService"/>).</summary>
public static class HapticFeedback
{
    public static HapticsService Service => HapticsService.For(Runtime.Current);

    public static bool Enabled
    {
        get => Service.Enabled;
        set => Service.Enabled = value;
    }

    /// <summary>The camera offset of the desktop's haptic shake this frame (x right, y up, camera space).</summary>
    public static Vector3 ShakeOffset => Service.ShakeOffset;

    public static void Play(HapticType type, bool defaultToRegularVibrate = false, bool alsoRumble = false, int controllerId = -1) =>
        Service.Play(type, defaultToRegularVibrate, alsoRumble, controllerId);

    public static void Vibrate(int milliseconds, int amplitude = -1) => Service.Vibrate(milliseconds, amplitude);
}
