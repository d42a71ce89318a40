using Engine.Rendering;

namespace _Drenvik_.Scripts.Game.Skins;

/// <summary>
/// Paints a skin's tube pattern: the colour at (u around the tube, v along one texture tile), both
/// 0 to 1. Every pattern tiles in both directions so the texture can repeat down the whole cable.
/// Edges are softened over <see cref="Feather"/> so the stripes do not shimmer when minified.
/// </summary>
public static class SkinPattern
{
    private const float Feather = 0.04f;

    public static Color Sample(SkinLook look, float u, float v)
    {
        ArgumentNullException.ThrowIfNull(look);
        u = Wrap(u);
        v = Wrap(v);
        float n = MathF.Max(1f, MathF.Round(look.Repeats));
        float w = Math.Clamp(look.Width, 0.02f, 0.98f);
        var a = look.BaseColor;
        var b = look.AccentColor;
        switch (look.Pattern)
        {
            case TubePattern.Rings:
                return Color.Lerp(a, b, Band(Wrap(v * n), w));
            case TubePattern.Spiral:
                return Color.Lerp(a, b, Band(Wrap(v * n + u * 2f), w));
            case TubePattern.Lines:
                return Color.Lerp(a, b, Band(Wrap(u * n), w));
            case TubePattern.Dots:
                return Dots(look, u, v, n, w);
            case TubePattern.Gradient:
                {
                    // Out and back within one tile, eased, so there is no seam where the tiles meet.
                    float t = 1f - MathF.Abs(2f * Wrap(v * MathF.Max(1f, n / 4f)) - 1f);
                    return Color.Lerp(a, b, t * t * (3f - 2f * t));
                }
            case TubePattern.Braid:
                return Braid(look, u, v, n);
            case TubePattern.Checker:
                {
                    int cu = (int)MathF.Floor(u * 4f), cv = (int)MathF.Floor(v * n);
                    float edge = MathF.Min(Edge(Wrap(u * 4f)), Edge(Wrap(v * n)));
                    bool odd = ((cu + cv) & 1) == 1;
                    var cell = odd ? b : a;
                    return Color.Lerp(Color.Lerp(a, b, 0.5f), cell, edge);
                }
            case TubePattern.Zigzag:
                {
                    float tri = 1f - MathF.Abs(2f * Wrap(u * 3f) - 1f);
                    return Color.Lerp(a, b, Band(Wrap(v * n + tri * 0.5f), w));
                }
            default:
                return a;
        }
    }

    /// <summary>The pattern's colours mixed as a viewer sees them from afar (icon outlines, particle tints).</summary>
    public static Color AverageColor(SkinLook look)
    {
        float r = 0, g = 0, bl = 0;
        const int steps = 16;
        for (int y = 0; y < steps; y++)
            for (int x = 0; x < steps; x++)
            {
                var c = Sample(look, (x + 0.5f) / steps, (y + 0.5f) / steps);
                r += c.R; g += c.G; bl += c.B;
            }
        const float k = 1f / (steps * steps);
        return new Color(r * k, g * k, bl * k);
    }

    private static Color Dots(SkinLook look, float u, float v, float n, float w)
    {
        // Offset every other row by half a cell so the dots sit in a staggered lattice.
        float cv = v * n;
        float row = MathF.Floor(cv);
        float cu = u * 4f + ((int)row & 1) * 0.5f;
        float dx = Wrap(cu) - 0.5f, dy = Wrap(cv) - 0.5f;
        float d = MathF.Sqrt(dx * dx + dy * dy);
        float radius = 0.45f * w;
        float inside = 1f - SmoothStep(radius - Feather, radius + Feather, d);
        float rim = 1f - SmoothStep(radius * 0.55f - Feather, radius * 0.55f + Feather, d);
        var dot = Color.Lerp(look.AccentColor, look.DetailColor, rim * 0.35f);
        return Color.Lerp(look.BaseColor, dot, inside);
    }

    private static Color Braid(SkinLook look, float u, float v, float n)
    {
        // Two strands, a half-turn apart, wind around the tube in opposite directions.
        float s1 = Wrap(v * n + u * 2f);
        float s2 = Wrap(v * n - u * 2f);
        float on1 = Band(s1, 0.5f), on2 = Band(s2, 0.5f);
        // Which strand is on top alternates at every crossing.
        bool firstOnTop = ((int)MathF.Floor(v * n * 2f) & 1) == 0;
        var strand1 = Shade(look.BaseColor, s1);
        var strand2 = Shade(look.AccentColor, s2);
        Color top = firstOnTop ? strand1 : strand2, under = firstOnTop ? strand2 : strand1;
        float topOn = firstOnTop ? on1 : on2, underOn = firstOnTop ? on2 : on1;
        var gap = Color.Lerp(look.BaseColor, look.AccentColor, 0.5f) * 0.55f;
        var c = Color.Lerp(gap with { A = 1f }, under * 0.8f, underOn);
        c = Color.Lerp(c, top, topOn);
        return c with { A = 1f };
    }

    // A strand is rounded: brighter along its middle, darker at its edges.
    private static Color Shade(Color c, float across)
    {
        float centre = 1f - MathF.Abs(2f * Wrap(across * 2f) - 1f);
        return (c * (0.75f + 0.35f * centre)) with { A = c.A };
    }

    /// <summary>1 inside a band of <paramref name="width"/> of each repeat, 0 outside, softened at both edges; tiles seamlessly.</summary>
    private static float Band(float t, float width)
    {
        float half = width * 0.5f;
        float d = MathF.Abs(t - half);
        d = MathF.Min(d, 1f - d);
        return 1f - SmoothStep(half - Feather, half + Feather, d);
    }

    private static float Edge(float t) => SmoothStep(0f, Feather, t) * (1f - SmoothStep(1f - Feather, 1f, t));

    private static float SmoothStep(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static float Wrap(float x) => x - MathF.Floor(x);
}
