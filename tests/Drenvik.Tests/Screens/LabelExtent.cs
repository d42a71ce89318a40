using _Drenvik_.Scripts.Settings;
using Engine.UI;

namespace Drenvik.Tests.Screens;

/// <summary>Where a label's glyphs reach on screen, for tests that keep labels from running into each other.</summary>
internal static class LabelExtent
{
    /// <summary>Its rectangle, taller by the larger text unless it keeps its size (a line too wide shrinks back to fit).</summary>
    public static Rect Drawn(Text t, bool large)
    {
        var r = t.RectTransform.ScreenRect;
        float scale = t.RectTransform.ScreenRect.Height / t.RectTransform.Rect.Height;
        float glyphs = t.FontSize * (large && !t.KeepsSize ? PlayerSettings.LargeTextScale : 1f) * scale * t.Value.Split('\n').Length;
        float h = MathF.Max(MathF.Min(r.Height, glyphs), glyphs * 0.8f);
        return new Rect(r.X + 1, r.Y + (r.Height - h) / 2 + 1, r.Width - 2, h - 2);
    }

    public static bool Overlap(Rect a, Rect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
