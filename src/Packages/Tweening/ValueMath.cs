/*
 * Supplies the interpolation, addition and rounding that ValueTweener<T> needs for whichever value
 * type it drives. Each generic method compares typeof(T) with the types it handles, does the
 * arithmetic on the matching concrete type and hands the result back as T. Unsafe.As reinterprets
 * the value in place without boxing, which is valid only because the enclosing test has just
 * proved that T is that very type. A new value type therefore needs a branch in each generic
 * method and an entry in EnsureSupported.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Rendering;

namespace Packages.Tweening;

/// <summary>Arithmetic over the value types a tween can drive; the type tests fold away per type.</summary>
internal static class ValueMath
{
    /// <summary>
    /// Lets a caller reject a type up front instead of meeting the exception at the end of Lerp or
    /// Add during a tween.
    /// </summary>
    public static void EnsureSupported<T>()
    {
        if (typeof(T) != typeof(float) && typeof(T) != typeof(Vector2) && typeof(T) != typeof(Vector3)
            && typeof(T) != typeof(Vector4) && typeof(T) != typeof(Color))
            throw new NotSupportedException($"Tweens cannot drive values of type {typeof(T).Name}.");
    }

    public static T Lerp<T>(T a, T b, float t) where T : struct
    {
        if (typeof(T) == typeof(float))
        {
            float fa = Unsafe.As<T, float>(ref a), fb = Unsafe.As<T, float>(ref b);
            // The fraction is not clamped, so an ease that overshoots carries through: from 0 to
            // 10 at t = 1.1 gives 11.
            float r = fa + (fb - fa) * t;
            return Unsafe.As<float, T>(ref r);
        }
        if (typeof(T) == typeof(Vector2))
        {
            var r = Vector2.Lerp(Unsafe.As<T, Vector2>(ref a), Unsafe.As<T, Vector2>(ref b), t);
            return Unsafe.As<Vector2, T>(ref r);
        }
        if (typeof(T) == typeof(Vector3))
        {
            var r = Vector3.Lerp(Unsafe.As<T, Vector3>(ref a), Unsafe.As<T, Vector3>(ref b), t);
            return Unsafe.As<Vector3, T>(ref r);
        }
        if (typeof(T) == typeof(Vector4))
        {
            var r = Vector4.Lerp(Unsafe.As<T, Vector4>(ref a), Unsafe.As<T, Vector4>(ref b), t);
            return Unsafe.As<Vector4, T>(ref r);
        }
        if (typeof(T) == typeof(Color))
        {
            // The unclamped form matches the float and vector branches, which also extrapolate
            // outside 0 to 1.
            var r = Color.LerpUnclamped(Unsafe.As<T, Color>(ref a), Unsafe.As<T, Color>(ref b), t);
            return Unsafe.As<Color, T>(ref r);
        }
        throw new NotSupportedException(typeof(T).Name);
    }

    public static T Add<T>(T a, T b) where T : struct
    {
        if (typeof(T) == typeof(float)) { float r = Unsafe.As<T, float>(ref a) + Unsafe.As<T, float>(ref b); return Unsafe.As<float, T>(ref r); }
        if (typeof(T) == typeof(Vector2)) { var r = Unsafe.As<T, Vector2>(ref a) + Unsafe.As<T, Vector2>(ref b); return Unsafe.As<Vector2, T>(ref r); }
        if (typeof(T) == typeof(Vector3)) { var r = Unsafe.As<T, Vector3>(ref a) + Unsafe.As<T, Vector3>(ref b); return Unsafe.As<Vector3, T>(ref r); }
        if (typeof(T) == typeof(Vector4)) { var r = Unsafe.As<T, Vector4>(ref a) + Unsafe.As<T, Vector4>(ref b); return Unsafe.As<Vector4, T>(ref r); }
        if (typeof(T) == typeof(Color)) { var r = Unsafe.As<T, Color>(ref a) + Unsafe.As<T, Color>(ref b); return Unsafe.As<Color, T>(ref r); }
        throw new NotSupportedException(typeof(T).Name);
    }

    /// <summary>Rounds to whole numbers (a snapping tween); colours are left alone.</summary>
    public static T Round<T>(T v) where T : struct
    {
        // MathF.Round sends halves to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
        if (typeof(T) == typeof(float)) { float r = MathF.Round(Unsafe.As<T, float>(ref v)); return Unsafe.As<float, T>(ref r); }
        if (typeof(T) == typeof(Vector2)) { var s = Unsafe.As<T, Vector2>(ref v); var r = new Vector2(MathF.Round(s.X), MathF.Round(s.Y)); return Unsafe.As<Vector2, T>(ref r); }
        // Overload resolution prefers the non-generic Round(Vector3) below, so this does not
        // recurse.
        if (typeof(T) == typeof(Vector3)) { var s = Unsafe.As<T, Vector3>(ref v); var r = Round(s); return Unsafe.As<Vector3, T>(ref r); }
        if (typeof(T) == typeof(Vector4)) { var s = Unsafe.As<T, Vector4>(ref v); var r = new Vector4(MathF.Round(s.X), MathF.Round(s.Y), MathF.Round(s.Z), MathF.Round(s.W)); return Unsafe.As<Vector4, T>(ref r); }
        return v;
    }

    public static Vector3 Round(Vector3 v) => new(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));
}
