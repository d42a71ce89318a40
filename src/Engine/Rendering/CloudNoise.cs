namespace Engine.Rendering;

/// <summary>
/// A tiling texture of soft value noise (three octaves in the red channel) for the sky's clouds: worked
/// out once on the CPU, so the sky shader reads one filtered texel where it would sum octaves per pixel.
/// </summary>
public static class CloudNoise
{
    /// <summary>Lattice cells across the texture in the coarsest octave; each further octave doubles them.</summary>
    public const int BaseCells = 4;

    public static Texture Make(int size = 256, int seed = 7)
    {
        if (size < 16) throw new ArgumentOutOfRangeException(nameof(size), size, "The cloud texture needs at least 16 texels a side.");
        var texture = new Texture("Cloud Noise", size, size) { Repeat = true, Smooth = true };
        return texture.Fill((u, v) =>
        {
            float n = 0f, amplitude = 0.5f;
            int cells = BaseCells;
            for (int octave = 0; octave < 3; octave++)
            {
                n += amplitude * Value(u * cells, v * cells, cells, seed + octave * 101);
                cells *= 2;
                amplitude *= 0.5f;
            }
            // Three octaves sum to at most 0.875; stretched to 0…1.
            float c = Math.Clamp(n / 0.875f, 0f, 1f);
            return new Color(c, c, c);
        });
    }

    /// <summary>Smoothly interpolated lattice values, wrapping every <paramref name="period"/> cells so the texture tiles.</summary>
    private static float Value(float x, float y, int period, int seed)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        float a = Hash(ix, iy, period, seed), b = Hash(ix + 1, iy, period, seed);
        float c = Hash(ix, iy + 1, period, seed), d = Hash(ix + 1, iy + 1, period, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    private static float Hash(int x, int y, int period, int seed)
    {
        x = ((x % period) + period) % period;
        y = ((y % period) + period) % period;
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 362437);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }
}
