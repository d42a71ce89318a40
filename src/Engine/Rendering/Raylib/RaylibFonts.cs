using Engine.Core;
using RL = Raylib_cs.Raylib;
using RFont = Raylib_cs.Font;

namespace Engine.Rendering.Raylib;

/// <summary>
/// Font atlases rasterised at a fixed ladder of pixel sizes, each drawn slightly scaled down, so text
/// stays crisp at every window size. A new size used to mean rasterising a whole atlas in the frame a
/// screen first showed it (several milliseconds each, five at once on the level-end screen); the
/// ladder's common steps are made behind the opening fade, one a frame from the frame a font is first
/// drawn (all at once, they made that frame 40 ms slower under a software rasteriser), nearest sizes first.
/// The glyphs' own bitmaps are let go once they are in the atlas: drawing and measuring read the atlas.
/// </summary>
internal sealed unsafe class RaylibFonts
{
    /// <summary>Atlas sizes, about 12 % apart: a text is drawn from the first step at or above its size.</summary>
    internal static readonly int[] Ladder = { 6, 8, 10, 12, 14, 16, 18, 20, 22, 24, 27, 30, 34, 38, 42, 48, 54, 60, 68, 76, 86, 96, 108, 122, 138, 156, 176, 200, 226, 256 };

    /// <summary>Steps made up front in a 1080 x 1920 window; larger ones (big headings) are made when first needed.</summary>
    internal const int WarmUpLimit = 96;

    /// <summary>
    /// The largest step made up front in a window of this size: text scales with the window as the UI's
    /// canvases do (halfway between width / 1080 and height / 1920, as a geometric mean), so a small window
    /// never shows the large steps, which are most of the atlases' memory (an atlas grows with the square
    /// of its size).
    /// </summary>
    internal static int WarmUpLimitFor(int width, int height)
    {
        float scale = Math.Clamp(MathF.Sqrt(width / 1080f * (height / 1920f)), 0.25f, 2f);
        return Step(WarmUpLimit * scale);
    }

    private const int Capacity = 40;
    private readonly List<(Font Font, int Pixels, RFont Atlas)> atlases = new();
    private readonly HashSet<string> missing = new();
    private readonly HashSet<Font> warmed = new(ReferenceEqualityComparer.Instance);
    private readonly Queue<(Font Font, int Pixels)> toWarm = new();
    private static readonly int[] Codepoints = BuildCodepoints();

    /// <summary>The ladder step an atlas for text of <paramref name="pixels"/> is taken from.</summary>
    internal static int Step(float pixels)
    {
        foreach (int step in Ladder)
            if (step >= pixels - 0.01f) return step;
        return Ladder[^1];
    }

    public RFont Get(Font font, float pixels)
    {
        int px = Step(pixels);
        if (warmed.Add(font))
            foreach (int step in WarmUpOrder(px, WarmUpLimitFor(RL.GetRenderWidth(), RL.GetRenderHeight())))
                toWarm.Enqueue((font, step));
        return Find(font, px);
    }

    /// <summary>The ladder's common steps other than <paramref name="firstPixels"/>, nearest to it first (the likeliest next).</summary>
    internal static int[] WarmUpOrder(int firstPixels, int limit = WarmUpLimit) =>
        Ladder.Where(step => step <= limit && step != firstPixels).OrderBy(step => Math.Abs(step - firstPixels)).ThenBy(step => step).ToArray();

    /// <summary>Makes the next waiting atlas of the warm-up, if any (once a frame).</summary>
    public void WarmOne()
    {
        if (toWarm.Count > 0)
        {
            var (font, px) = toWarm.Dequeue();
            Find(font, px);
        }
    }

    private RFont Find(Font font, int px)
    {
        for (int i = 0; i < atlases.Count; i++)
            if (ReferenceEquals(atlases[i].Font, font) && atlases[i].Pixels == px) return atlases[i].Atlas;
        RFont atlas;
        // A regular file only: the rasteriser would wait on a named pipe for ever.
        if (Hosting.PathProbe.Of(font.Path).IsRegular)
        {
            // Accented capitals rise above the nominal size; the rasteriser warns about each one, which is noise.
            RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
            atlas = RL.LoadFontEx(font.Path, px, Codepoints, Codepoints.Length);
            RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
            RL.SetTextureFilter(atlas.Texture, Raylib_cs.TextureFilter.Bilinear);
            for (int i = 0; i < atlas.GlyphCount; i++)
            {
                RL.UnloadImage(atlas.Glyphs[i].Image);
                atlas.Glyphs[i].Image = default;
            }
        }
        else
        {
            if (missing.Add(font.Path)) Log.Warning($"Font file '{font.Path}' is missing or not a regular file; text uses the built-in font.");
            atlas = RL.GetFontDefault();
        }
        if (atlases.Count == Capacity)
        {
            if (!IsBuiltIn(atlases[0].Atlas)) RL.UnloadFont(atlases[0].Atlas);
            atlases.RemoveAt(0);
        }
        atlases.Add((font, px, atlas));
        return atlas;
    }

    public void Release()
    {
        foreach (var a in atlases)
            if (!IsBuiltIn(a.Atlas)) RL.UnloadFont(a.Atlas);
        atlases.Clear();
        warmed.Clear();
        toWarm.Clear();
    }

    private static bool IsBuiltIn(RFont atlas) => atlas.Texture.Id == RL.GetFontDefault().Texture.Id;

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x00D7 });
        return list.Distinct().ToArray();
    }
}
