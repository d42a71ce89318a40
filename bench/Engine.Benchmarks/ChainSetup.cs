using System.Numerics;

namespace Engine.Benchmarks;

/// <summary>The shared shape of the benchmark scene: a chain lying on a wide box, its head steered round a circle.</summary>
internal static class ChainSetup
{
    public const int Segments = 30;
    public const float Spacing = 1.2f;
    public const float Radius = 0.5f;
    public const float Step = 0.02f;
    public const float MaxSpeed = 7f;
    public static readonly Vector3 Gravity = new(0f, -10f, 0f);
    public static readonly Vector3 GroundSize = new(200f, 1f, 200f);

    public static Vector3 SegmentPosition(int i) => new(0f, Radius, -Spacing * i);

    /// <summary>Where the head is dragged to at step <paramref name="step"/>: round a circle of radius 12.</summary>
    public static Vector3 Target(long step)
    {
        float angle = step * Step * 0.5f;
        return new Vector3(12f * MathF.Sin(angle), Radius, 12f * MathF.Cos(angle) - 12f);
    }

    /// <summary>The game's steering: a velocity-change push of 1.2 towards the target, then a per-axis clamp.</summary>
    public static Vector3 Steer(Vector3 position, Vector3 velocity, long step)
    {
        var to = Target(step) - position;
        to.Y = 0f;
        var v = velocity + (to.LengthSquared() > 1e-6f ? Vector3.Normalize(to) * 1.2f : Vector3.Zero);
        return new Vector3(Math.Clamp(v.X, -MaxSpeed, MaxSpeed), Math.Clamp(v.Y, -1.25f * MaxSpeed, MaxSpeed), Math.Clamp(v.Z, -MaxSpeed, MaxSpeed));
    }
}
