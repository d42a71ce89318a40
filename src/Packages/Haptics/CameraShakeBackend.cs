using System.Numerics;

namespace Packages.Haptics;

/// <summary>
/// The desktop's haptics: each haptic is a short, subtle shake whose strength and length follow its
/// type, read as an offset the camera adds (x right, y up, in the camera's own space). Shakes fade
/// linearly in real time, so they also play while the game is frozen.
/// </summary>
public sealed class CameraShakeBackend : IHapticBackend
{
    private const int Slots = 8;
    private const float MaxOffset = 0.15f;
    private readonly float[] strength = new float[Slots];
    private readonly float[] length = new float[Slots];
    private readonly float[] age = new float[Slots];
    private float clock;

    /// <summary>The offset to add to the camera this frame.</summary>
    public Vector3 ShakeOffset { get; private set; }

    /// <summary>Scales every shake (0 turns them off without turning haptics off).</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>Peak offset in world units and length in seconds of each haptic type.</summary>
    public static (float Strength, float Seconds) Profile(HapticType type) => type switch
    {
        HapticType.Selection => (0.015f, 0.05f),
        HapticType.Success => (0.04f, 0.18f),
        HapticType.Warning => (0.05f, 0.2f),
        HapticType.Failure => (0.07f, 0.25f),
        HapticType.LightImpact => (0.03f, 0.08f),
        HapticType.MediumImpact => (0.06f, 0.12f),
        HapticType.HeavyImpact => (0.1f, 0.16f),
        HapticType.RigidImpact => (0.08f, 0.07f),
        HapticType.SoftImpact => (0.04f, 0.14f),
        _ => (0f, 0f),
    };

    public void Play(HapticType type)
    {
        var (s, seconds) = Profile(type);
        Add(s, seconds);
    }

    public void Vibrate(int milliseconds, int amplitude) =>
        Add(0.08f * amplitude / 255f, Math.Min(milliseconds / 1000f, 1f));

    public void StopAll()
    {
        Array.Clear(strength);
        Array.Clear(length);
        Array.Clear(age);
        ShakeOffset = Vector3.Zero;
    }

    public void Tick(float unscaledDeltaTime)
    {
        clock += unscaledDeltaTime;
        float total = 0f;
        for (int i = 0; i < Slots; i++)
        {
            if (length[i] <= 0f) continue;
            age[i] += unscaledDeltaTime;
            if (age[i] >= length[i]) { length[i] = 0f; strength[i] = 0f; continue; }
            total += strength[i] * (1f - age[i] / length[i]);
        }
        total = MathF.Min(total * Intensity, MaxOffset);
        if (total <= 0f) { ShakeOffset = Vector3.Zero; return; }
        // Two incommensurate frequencies per axis: a jitter that never settles into a visible pattern.
        float x = 0.6f * MathF.Sin(clock * 211f) + 0.4f * MathF.Sin(clock * 137f + 1.3f);
        float y = 0.6f * MathF.Sin(clock * 173f + 0.7f) + 0.4f * MathF.Sin(clock * 97f + 2.1f);
        ShakeOffset = new Vector3(x * total, y * total, 0f);
    }

    private void Add(float s, float seconds)
    {
        if (s <= 0f || seconds <= 0f) return;
        int slot = 0;
        float weakest = float.MaxValue;
        for (int i = 0; i < Slots; i++)
        {
            float remaining = length[i] <= 0f ? 0f : strength[i] * (1f - age[i] / length[i]);
            if (remaining < weakest) { weakest = remaining; slot = i; }
        }
        strength[slot] = s;
        length[slot] = seconds;
        age[slot] = 0f;
    }
}
