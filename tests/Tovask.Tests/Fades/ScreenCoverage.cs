using System.Numerics;
using Engine.Rendering;

namespace Tovask.Tests.Fades;

/// <summary>
/// How opaque the drawn UI is at points of the screen, read from the frame's draw list: rotated
/// quads with their alpha, cut by circle masks (hard-edged here), blended over each other.
/// </summary>
internal static class ScreenCoverage
{
    /// <summary>The least opacity over an 8 × 8 grid of cell centres.</summary>
    public static float Least(Runtime runtime)
    {
        var list = RenderWorld.Of(runtime).UI;
        float least = 1f;
        for (int i = 0; i < 8; i++)
            for (int j = 0; j < 8; j++)
                least = MathF.Min(least, At(list, new Vector2((i + 0.5f) / 8 * list.ScreenWidth, (j + 0.5f) / 8 * list.ScreenHeight)));
        return least;
    }

    public static float At(UIDrawList list, Vector2 pixel)
    {
        float clear = 1f;
        var masks = list.CircleMasks;
        foreach (ref readonly var c in list.Commands)
        {
            if (c.Kind == UIDrawKind.Text) continue;
            float a = c.Rotation * MathF.PI / 180f;
            var d = pixel - c.Center;
            float x = d.X * MathF.Cos(a) + d.Y * MathF.Sin(a);
            float y = -d.X * MathF.Sin(a) + d.Y * MathF.Cos(a);
            if (MathF.Abs(x) > c.Size.X / 2 || MathF.Abs(y) > c.Size.Y / 2) continue;
            if (c.CircleMask >= 0)
            {
                var m = masks[c.CircleMask];
                bool inside = Vector2.Distance(pixel, m.Center) < m.Radius;
                if (inside == m.Inverted) continue;
            }
            clear *= 1f - c.Color.A;
        }
        return 1f - clear;
    }
}
