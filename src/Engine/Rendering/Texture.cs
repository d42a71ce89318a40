namespace Engine.Rendering;

/// <summary>
/// An RGBA8 image kept on the CPU (procedural art, previews). A backend uploads it on first use
/// and again after <see cref="MarkChanged"/>.
/// </summary>
public sealed class Texture
{
    public Texture(string name, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Texture '{name}' needs a positive size, not {width}x{height}.");
        Name = name;
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Rows from the top, four bytes (R, G, B, A) per pixel.</summary>
    public byte[] Pixels { get; }

    /// <summary>Bilinear filtering with mipmaps; off gives crisp pixel art.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Repeats outside 0..1 (tube textures scroll along the cable); off clamps to the edge.</summary>
    public bool Repeat { get; set; } = true;

    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    public void SetPixel(int x, int y, Color c)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = c.R8;
        Pixels[i + 1] = c.G8;
        Pixels[i + 2] = c.B8;
        Pixels[i + 3] = c.A8;
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Below this many pixels a texture is painted on the calling thread alone.</summary>
    private const int ParallelPixels = 64 * 64;

    /// <summary>
    /// Fills every pixel from a function of its centre in 0..1 coordinates (u right, v down). The function
    /// must depend on nothing but its arguments and what it captured: larger textures are painted in bands
    /// of rows on several threads at once, which takes the painted art off the start-up's critical path.
    /// </summary>
    public Texture Fill(Func<float, float, Color> paint)
    {
        if (Width * Height < ParallelPixels || Environment.ProcessorCount < 2) FillRows(paint, 0, Height);
        else
        {
            int bands = Math.Min(Height, Environment.ProcessorCount * 2);
            Parallel.For(0, bands, band => FillRows(paint, band * Height / bands, (band + 1) * Height / bands));
        }
        MarkChanged();
        return this;
    }

    private void FillRows(Func<float, float, Color> paint, int from, int to)
    {
        for (int y = from; y < to; y++)
            for (int x = 0; x < Width; x++)
                SetPixel(x, y, paint((x + 0.5f) / Width, (y + 0.5f) / Height));
    }

    public static Texture Solid(string name, Color color) => new Texture(name, 1, 1).Fill((_, _) => color);

    /// <summary>A round spot fading to transparent at its rim: the default particle and glow image.</summary>
    public static Texture SoftDot(string name = "Soft Dot", int size = 64, float hardness = 0.35f) =>
        new Texture(name, size, size) { Repeat = false }.Fill((u, v) =>
        {
            float dx = u - 0.5f, dy = v - 0.5f;
            float d = MathF.Sqrt(dx * dx + dy * dy) * 2f;
            float a = d >= 1f ? 0f : d <= hardness ? 1f : 1f - (d - hardness) / (1f - hardness);
            return new Color(1, 1, 1, a * a * (3 - 2 * a));
        });
}
