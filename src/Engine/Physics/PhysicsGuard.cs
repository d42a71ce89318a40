/*
 * Refuses bad numbers by throwing ArgumentOutOfRangeException and returns silently on good ones,
 * so a caller must check first and assign afterwards. The range checks are written as a negated
 * test for a good value, because comparisons with NaN are false and NaN is thereby refused as
 * well.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>Argument checks shared by the physics components: bad values are refused and nothing changes.</summary>
internal static class PhysicsGuard
{
    public static void Finite(float value, string name)
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(name, value, $"{name} must be a finite number.");
    }

    public static void Finite(Vector3 value, string name)
    {
        if (!PhysicsMath.IsFinite(value)) throw new ArgumentOutOfRangeException(name, value, $"{name} must be finite in every component.");
    }

    public static void Finite(Quaternion value, string name)
    {
        // The rotation need not have unit length, but below a length of about 1e-6 it has no
        // usable direction.
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z) || !float.IsFinite(value.W) || value.LengthSquared() < 1e-12f)
            throw new ArgumentOutOfRangeException(name, value, $"{name} must be a finite, non-zero rotation.");
    }

    public static void Positive(float value, string name)
    {
        // Positive infinity passes the first test, hence the second.
        if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(name, value, $"{name} must be a finite number above zero.");
    }

    public static void NonNegative(float value, string name)
    {
        if (!(value >= 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(name, value, $"{name} must be a finite number of at least zero.");
    }

    public static void Range01(float value, string name)
    {
        // Infinity lies outside the bounds, so no separate finiteness test is needed.
        if (!(value >= 0f && value <= 1f)) throw new ArgumentOutOfRangeException(name, value, $"{name} must lie between 0 and 1.");
    }
}
