/*
 * Paints each picture by turning a pixel's distance from simple shapes into soft coverage, in
 * texture coordinates from 0 to 1. Both icons come from one ring painter, while the preview
 * measures the distance to a curve cut into short straight pieces. TubeColor and Bulb supply
 * colour only, so their callers replace the alpha with the shape's coverage before Over stacks the
 * layers from back to front. No state is kept between calls: every call paints a new texture and
 * wraps it in a sprite.
 */
using System.Numerics;
using Engine.Rendering;

namespace _Drenvik_.Scripts.Game.Skins;

/// <summary>
/// Paints a skin's shop pictures from its look: the opened icon (the cable coiled round its lit
/// bulb), the closed icon (the same coil as a dark silhouette) and the preview (the whole cable
/// with plug and bulb). Tube pixels take the tube's own pattern, shaded as a round tube.
/// </summary>
public static class SkinArt
{
    public const int IconSize = 128;
    public const int PreviewSize = 256;

    private static readonly Color Silhouette = new(0.23f, 0.25f, 0.34f, 1f);

    public static Sprite OpenedIcon(SkinLook look, string name) => Sprite.FromTexture(Coil(look, name + " Icon", silhouette: false));

    public static Sprite ClosedIcon(SkinLook look, string name) => Sprite.FromTexture(Coil(look, name + " Icon Closed", silhouette: true));

    public static Sprite Preview(SkinLook look, string name) => Sprite.FromTexture(PreviewTexture(look, name + " Preview"));

    /// <summary>
    /// The coil is a flat ring around the picture's centre, and the bulb is a disc of radius 0.17
    /// in its hole.
    /// </summary>
    private static Texture Coil(SkinLook look, string name, bool silhouette)
    {
        const float outer = 0.46f, inner = 0.26f;
        var texture = new Texture(name, IconSize, IconSize) { Repeat = false };
        return texture.Fill((u, v) =>
        {
            float dx = u - 0.5f, dy = v - 0.5f;
            float r = MathF.Sqrt(dx * dx + dy * dy);
            // Runs from 0 at the ring's inner rim to 1 at its outer rim; a radius of 0.36 gives
            // 0.5, the middle of the tube.
            float across = (r - inner) / (outer - inner);
            float angle = (MathF.Atan2(dy, dx) / (2f * MathF.PI)) + 0.5f;
            // A pixel and a half, converted from picture units to units of the ring's width: 1.5 /
            // 128 / 0.2 is about 0.059.
            float edge = 1.5f / IconSize / (outer - inner);
            float tubeAlpha = Coverage(across, edge);
            float bulbAlpha = 1f - Smooth(0.17f - 1.5f / IconSize, 0.17f + 1.5f / IconSize, r);
            // Returns before any colour is worked out, so the closed icon looks the same for every
            // skin.
            if (silhouette)
                return Silhouette with { A = MathF.Max(tubeAlpha, bulbAlpha) * 0.9f };
            // Three whole pattern tiles go round the ring. The count must stay whole: the angle
            // jumps from 1 to 0 at one side, and only then do both ends land on the same place in
            // the wrapped pattern.
            var tube = TubeColor(look, Math.Clamp(across, 0f, 1f), angle * 3f);
            var bulb = Bulb(look, dx / 0.17f, dy / 0.17f);
            // Fades out exactly at the ring's inner rim, so the glow shows only in the gap around
            // the bulb.
            var glow = look.GlowColor with { A = 0.35f * (1f - Smooth(0.1f, inner, r)) };
            var c = Over(glow, bulb with { A = bulbAlpha });
            return Over(c, tube with { A = tubeAlpha });
        });
    }

    private static Texture PreviewTexture(SkinLook look, string name)
    {
        const int segments = 48;
        const float radius = 0.075f;
        var points = new Vector2[segments + 1];
        // Distance travelled along the curve up to each point, starting at 0, so the pattern keeps
        // an even spacing where the curve bends.
        var lengths = new float[segments + 1];
        for (int i = 0; i <= segments; i++)
        {
            float t = i / (float)segments;
            // A relaxed S from the bulb (left) to the plug (right).
            points[i] = new Vector2(0.2f + 0.6f * t, 0.5f + 0.2f * MathF.Sin(t * MathF.PI * 2f) * (1f - 0.3f * t));
            if (i > 0) lengths[i] = lengths[i - 1] + Vector2.Distance(points[i], points[i - 1]);
        }
        var plug = points[segments];
        var bulbCentre = points[0] - new Vector2(0.09f, 0f);
        var texture = new Texture(name, PreviewSize, PreviewSize) { Repeat = false };
        float pixel = 1f / PreviewSize;
        return texture.Fill((u, v) =>
        {
            var p = new Vector2(u, v);
            float best = float.MaxValue, along = 0f, side = 0f;
            for (int i = 0; i < segments; i++)
            {
                var a = points[i];
                var ab = points[i + 1] - a;
                // The nearest spot on this segment, as a fraction of its length. Clamping keeps it
                // between the two ends, which also gives the tube round caps at its first and last
                // points.
                float k = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
                var q = a + ab * k;
                float d = Vector2.Distance(p, q);
                if (d < best)
                {
                    best = d;
                    along = lengths[i] + k * ab.Length();
                    var normal = new Vector2(-ab.Y, ab.X);
                    // Tells which side of the centre line the pixel lies on, so that the two
                    // halves of the tube get different pattern and shading. On the line itself it
                    // is 0, which still gives the middle, 0.5.
                    side = MathF.Sign(Vector2.Dot(p - q, normal));
                }
            }
            // Goes slightly outside 0 to 1 in the soft rim, and far outside away from the tube,
            // where the coverage is 0.
            float across = 0.5f + 0.5f * side * best / radius;
            float tubeAlpha = 1f - Smooth(radius - pixel, radius + pixel, best);
            // One pattern tile spans two tube circumferences: 2π × 0.075 × 2 is about 0.94 of the
            // picture's width.
            var tube = TubeColor(look, across, along / (2f * MathF.PI * radius) * 0.5f);

            // The plug: a rounded body with two pins pointing right.
            var local = p - plug;
            float body = Box(local - new Vector2(0.05f, 0f), new Vector2(0.055f, 0.065f), 0.02f, pixel);
            // The pins are centred 0.14 from the cable's end with a half length of 0.035, so they
            // begin at 0.105, just where the body stops (0.05 + 0.055).
            float pins = MathF.Max(Box(local - new Vector2(0.14f, -0.03f), new Vector2(0.035f, 0.011f), 0.005f, pixel),
                                   Box(local - new Vector2(0.14f, 0.03f), new Vector2(0.035f, 0.011f), 0.005f, pixel));
            // Falls from 1.15 at the body's low-v edge to 0.8 at the opposite one.
            float bodyShade = 0.8f + 0.35f * (1f - Math.Clamp((local.Y + 0.065f) / 0.13f, 0f, 1f));

            float rb = Vector2.Distance(p, bulbCentre);
            float bulbAlpha = 1f - Smooth(0.085f - pixel, 0.085f + pixel, rb);
            var glow = look.GlowColor with { A = 0.45f * (1f - Smooth(0.06f, 0.2f, rb)) };

            // The order matters: the tube's round cap hides the bulb's near side, and the plug's
            // body covers the end of the tube.
            var c = glow;
            c = Over(c, Bulb(look, (p.X - bulbCentre.X) / 0.085f, (p.Y - bulbCentre.Y) / 0.085f) with { A = bulbAlpha });
            c = Over(c, tube with { A = tubeAlpha });
            c = Over(c, look.PinColor with { A = pins });
            c = Over(c, (look.PlugColor * bodyShade) with { A = body });
            return c;
        });
    }

    /// <summary>The tube's pattern at (across 0…1 the tube's width, along), shaded like a lit cylinder.</summary>
    private static Color TubeColor(SkinLook look, float across, float along)
    {
        // Only half of the tube faces the viewer, so its full width maps to half a turn of the
        // pattern.
        var c = SkinPattern.Sample(look, across * 0.5f, along);
        float x = 2f * across - 1f;
        // How directly the surface faces the viewer: 1 in the middle, 0 at the rims. The inner
        // maximum keeps the root valid when across lies outside 0 to 1.
        float facing = MathF.Sqrt(MathF.Max(0f, 1f - x * x));
        float light = 0.55f + 0.45f * facing;
        // A streak left of the middle, gone a third of a half-width away from its centre. Its peak
        // grows with gloss: 0.4 gives 0.15 + 0.18 = 0.33.
        float highlight = MathF.Pow(MathF.Max(0f, 1f - MathF.Abs(x + 0.35f) * 3f), 2f) * (0.15f + 0.45f * look.Gloss);
        return new Color(
            MathF.Min(1f, c.R * light + highlight),
            MathF.Min(1f, c.G * light + highlight),
            MathF.Min(1f, c.B * light + highlight));
    }

    /// <summary>
    /// Takes coordinates relative to the bulb's radius, so 1 is its rim; the glass darkens to 75%
    /// there.
    /// </summary>
    private static Color Bulb(SkinLook look, float x, float y)
    {
        float d = MathF.Sqrt(x * x + y * y);
        float shine = MathF.Max(0f, 1f - Vector2.Distance(new Vector2(x, y), new Vector2(-0.35f, -0.35f)) * 2.2f);
        var glass = Color.Lerp(look.BulbColor, look.BulbColor * 0.75f, d);
        return Color.Lerp(glass, Color.White, shine * 0.7f) with { A = 1f };
    }

    /// <summary>
    /// Coverage of a rounded rectangle whose half size already includes the corner. For the plug's
    /// body at (0.055, 0), q is (0.02, -0.045) and the distance is 0.02 - 0.02 = 0, so coverage is
    /// one half.
    /// </summary>
    private static float Box(Vector2 p, Vector2 half, float corner, float pixel)
    {
        var q = Vector2.Abs(p) - half + new Vector2(corner);
        float outside = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - corner;
        return 1f - Smooth(-pixel, pixel, outside);
    }

    private static float Coverage(float across, float edge) =>
        Smooth(-edge, edge, across) * (1f - Smooth(1f - edge, 1f + edge, across));

    /// <summary>
    /// Eases from 0 at e0 to 1 at e1, passing 0.5 midway; e0 and e1 must differ because their gap
    /// is the divisor.
    /// </summary>
    private static float Smooth(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>Straight-alpha "over": <paramref name="top"/> drawn on <paramref name="bottom"/>.</summary>
    private static Color Over(Color bottom, Color top)
    {
        float a = top.A + bottom.A * (1f - top.A);
        // Where both layers are practically transparent there is no colour to recover, and the
        // division below would be by almost zero.
        if (a <= 1e-5f) return Color.Clear;
        float k = bottom.A * (1f - top.A);
        return new Color((top.R * top.A + bottom.R * k) / a, (top.G * top.A + bottom.G * k) / a, (top.B * top.A + bottom.B * k) / a, a);
    }
}
