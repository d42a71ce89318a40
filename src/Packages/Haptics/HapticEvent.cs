namespace Packages.Haptics;

/// <summary>One played haptic: a type, or a raw vibration (<see cref="IsRaw"/>) with its duration and amplitude.</summary>
public readonly record struct HapticEvent(HapticType Type, bool IsRaw, int DurationMilliseconds, int Amplitude, float RealTime);
