using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// The lit shader's light, as numbers: what colour a surface shows for its normal under the main
/// light and the ambient, in sunlight or in shadow. The backend's shader uses the same shares,
/// so contrast between materials can be checked without a window.
/// </summary>
public static class LitShading
{
    /// <summary>Share of the light's colour that reaches a surface facing it.</summary>
    public const float DirectShare = 0.68f;

    /// <summary>Share of the direct light a surface in full shadow still gets (sky bounce keeps shadows soft).</summary>
    public const float ShadowedDirect = 0.22f;

    /// <summary>The light along the normal: wrapped a little past the terminator and eased, so shading rolls off gently.</summary>
    public static float Diffuse(Vector3 normal, Vector3 lightDirection)
    {
        float ndl = Vector3.Dot(Vector3.Normalize(normal), -Vector3.Normalize(lightDirection));
        float d = Math.Clamp((ndl + 0.3f) / 1.3f, 0f, 1f);
        return d * d * (3f - 2f * d);
    }

    /// <summary>
    /// The drawn colour (before fog and specular) of <paramref name="baseColor"/> on a surface facing
    /// <paramref name="normal"/>; <paramref name="sunlight"/> is 1 in the sun and 0 in full shadow.
    /// </summary>
    public static Color Shade(Color baseColor, Vector3 normal, Vector3 lightDirection, Color lightColor,
        Color ambientSky, Color ambientGround, float sunlight = 1f)
    {
        var n = Vector3.Normalize(normal);
        float diffuse = Diffuse(n, lightDirection) * (ShadowedDirect + (1f - ShadowedDirect) * Math.Clamp(sunlight, 0f, 1f));
        var ambient = Color.Lerp(ambientGround, ambientSky, n.Y * 0.5f + 0.5f);
        var light = ambient + lightColor * (DirectShare * diffuse);
        return new Color(Math.Min(1f, baseColor.R * light.R), Math.Min(1f, baseColor.G * light.G), Math.Min(1f, baseColor.B * light.B), baseColor.A);
    }

    /// <summary>Relative luminance of a shown colour (its components read as sRGB).</summary>
    public static float Luminance(Color c)
    {
        static float Linear(float v)
        {
            v = Math.Clamp(v, 0f, 1f);
            return v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        }
        return 0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);
    }

    /// <summary>Luminance contrast of two shown colours, 1 (the same) to 21 (black on white).</summary>
    public static float Contrast(Color a, Color b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }
}
