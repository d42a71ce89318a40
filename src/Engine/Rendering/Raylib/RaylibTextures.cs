using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Rendering.Raylib;

/// <summary>GPU copies of the engine's CPU textures, re-uploaded when a texture changes.</summary>
internal sealed unsafe class RaylibTextures
{
    private readonly Dictionary<Texture, (Texture2D Gpu, int Version)> uploaded = new(ReferenceEqualityComparer.Instance);

    public Texture2D Get(Texture texture)
    {
        if (uploaded.TryGetValue(texture, out var entry))
        {
            if (entry.Version == texture.Version) return entry.Gpu;
            fixed (byte* p = texture.Pixels) RL.UpdateTexture(entry.Gpu, p);
            var t = entry.Gpu;
            if (texture.Smooth) RL.GenTextureMipmaps(&t);
            uploaded[texture] = (t, texture.Version);
            return t;
        }
        Texture2D gpu;
        fixed (byte* p = texture.Pixels)
        {
            var image = new Raylib_cs.Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            if (texture.Smooth)
            {
                // The smaller levels made here rather than by the driver: a software rasteriser compiles
                // its mipmap blits on first use, which cost 30-50 ms a texture in the first frames.
                var levels = RL.ImageCopy(image);
                RL.ImageMipmaps(&levels);
                gpu = RL.LoadTextureFromImage(levels);
                RL.UnloadImage(levels);
                RL.SetTextureFilter(gpu, TextureFilter.Trilinear);
            }
            else
            {
                gpu = RL.LoadTextureFromImage(image);
                RL.SetTextureFilter(gpu, TextureFilter.Point);
            }
        }
        RL.SetTextureWrap(gpu, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        uploaded[texture] = (gpu, texture.Version);
        return gpu;
    }

    public void Release()
    {
        foreach (var (gpu, _) in uploaded.Values) RL.UnloadTexture(gpu);
        uploaded.Clear();
    }
}
