namespace Packages.Haptics;

/// <summary>What turns haptics into something the player feels (a phone's motor, or on desktop a camera shake).</summary>
public interface IHapticBackend
{
    void Play(HapticType type);

    /// <param name="amplitude">1 (weakest) to 255 (strongest).</param>
    void Vibrate(int milliseconds, int amplitude);

    /// <summary>Stops whatever is still playing.</summary>
    void StopAll();

    /// <summary>Called once per frame with the real (unscaled) frame time.</summary>
    void Tick(float unscaledDeltaTime);
}
