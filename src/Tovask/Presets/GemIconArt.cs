using System.Numerics;
using Engine.Rendering;

namespace Tovask.Presets;

/// <summary>The gem drawn beside currency amounts: a cut stone with a lit crown, painted once in code.</summary>
public static class GemIconArt
{
    private const int Size = 128;
    private const int Samples = 4;
    private static Sprite? sprite;

    public static Sprite Sprite => sprite ??= Sprite.FromTexture(Paint(), name: "Gem Icon");

    private static Texture Paint()
    {
        var texture = new Texture("Gem Icon", Size, Size) { Repeat = false };
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                // Four by four samples a pixel, so the facet edges stay smooth at any drawn size.
                Vector4 sum = Vector4.Zero;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        float u = (x + (sx + 0.5f) / Samples) / Size;
                        float v = (y + (sy + 0.5f) / Samples) / Size;
                        var c = Facet(u, v);
                        sum += new Vector4(c.R * c.A, c.G * c.A, c.B * c.A, c.A);
                    }
                sum /= Samples * Samples;
                var colour = sum.W > 0 ? new Color(sum.X / sum.W, sum.Y / sum.W, sum.Z / sum.W, sum.W) : Color.Clear;
                texture.SetPixel(x, y, colour);
            }
        texture.MarkChanged();
        return texture;
    }

    private static readonly Color Light = Color.FromHex("#BDF0FF");
    private static readonly Color Mid = Color.FromHex("#5CCBFF");
    private static readonly Color Deep = Color.FromHex("#2E8BE6");
    private static readonly Color Dark = Color.FromHex("#1F5FB8");
    private static readonly Color Table = Color.FromHex("#E8FBFF");

    /// <summary>The colour of the stone at (u, v), v downwards; clear outside it.</summary>
    private static Color Facet(float u, float v)
    {
        const float top = 0.16f, girdle = 0.4f, bottom = 0.9f;
        const float topHalf = 0.24f, girdleHalf = 0.44f;
        float dx = u - 0.5f;
        if (v < top || v > bottom) return Color.Clear;
        if (v <= girdle)
        {
            float half = topHalf + (girdleHalf - topHalf) * (v - top) / (girdle - top);
            if (MathF.Abs(dx) > half) return Color.Clear;
            // The crown: a bright table in the middle between two slanted side facets.
            float table = topHalf * 0.55f + (girdleHalf * 0.45f - topHalf * 0.55f) * (v - top) / (girdle - top);
            if (dx < -table) return Mid;
            if (dx > table) return Deep;
            return v < top + 0.07f && dx < 0 ? Color.White : Table;
        }
        float t = (v - girdle) / (bottom - girdle);
        float pavilionHalf = girdleHalf * (1f - t);
        if (MathF.Abs(dx) > pavilionHalf) return Color.Clear;
        // The pavilion: facets meeting at the point, lit from the upper left.
        float inner = pavilionHalf * 0.42f;
        if (dx < -inner) return Light;
        if (dx < 0) return Mid;
        if (dx < inner) return Deep;
        return Dark;
    }
}
