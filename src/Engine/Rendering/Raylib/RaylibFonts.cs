using Engine.Core;
using RL = Raylib_cs.Raylib;
using RFont = Raylib_cs.Font;

namespace Engine.Rendering.Raylib;

/// <summary>
/// Font atlases rasterised at the pixel sizes the screen needs, so text stays crisp at every
/// window size. Sizes are rounded to whole pixels; the least recently made one goes when full.
/// </summary>
internal sealed unsafe class RaylibFonts
{
    private const int Capacity = 24;
    private readonly List<(Font Font, int Pixels, RFont Atlas)> atlases = new();
    private readonly HashSet<string> missing = new();
    private static readonly int[] Codepoints = BuildCodepoints();

    public RFont Get(Font font, float pixels)
    {
        int px = Math.Clamp((int)MathF.Round(pixels), 6, 256);
        for (int i = 0; i < atlases.Count; i++)
            if (ReferenceEquals(atlases[i].Font, font) && atlases[i].Pixels == px) return atlases[i].Atlas;
        RFont atlas;
        if (File.Exists(font.Path))
        {
            atlas = RL.LoadFontEx(font.Path, px, Codepoints, Codepoints.Length);
            RL.SetTextureFilter(atlas.Texture, Raylib_cs.TextureFilter.Bilinear);
        }
        else
        {
            if (missing.Add(font.Path)) Log.Warning($"Font file '{font.Path}' is missing; text uses the built-in font.");
            atlas = RL.GetFontDefault();
        }
        if (atlases.Count == Capacity)
        {
            if (File.Exists(atlases[0].Font.Path)) RL.UnloadFont(atlases[0].Atlas);
            atlases.RemoveAt(0);
        }
        atlases.Add((font, px, atlas));
        return atlas;
    }

    public void Release()
    {
        foreach (var a in atlases)
            if (File.Exists(a.Font.Path)) RL.UnloadFont(a.Atlas);
        atlases.Clear();
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x00D7 });
        return list.Distinct().ToArray();
    }
}
