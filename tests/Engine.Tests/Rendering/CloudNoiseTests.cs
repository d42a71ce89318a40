/*
 * Checks a generated cloud texture through its red channel alone: the largest jump across the
 * wrapped edges is measured against the largest step between two neighbouring middle columns, and
 * the darkest and lightest pixels must lie well apart.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class CloudNoiseTests
{
    [Fact]
    public void The_cloud_texture_tiles_without_a_seam_and_spans_light_and_dark()
    {
        const int size = 128;
        var t = CloudNoise.Make(size);
        float worstInside = 0, worstAcross = 0, min = 1, max = 0;
        for (int i = 0; i < size; i++)
        {
            // Across the wrap (last column to first, last row to first) against a step inside the texture.
            worstAcross = MathF.Max(worstAcross, MathF.Abs(t.GetPixel(size - 1, i).R - t.GetPixel(0, i).R));
            worstAcross = MathF.Max(worstAcross, MathF.Abs(t.GetPixel(i, size - 1).R - t.GetPixel(i, 0).R));
            worstInside = MathF.Max(worstInside, MathF.Abs(t.GetPixel(size / 2, i).R - t.GetPixel(size / 2 + 1, i).R));
            for (int j = 0; j < size; j++)
            {
                min = MathF.Min(min, t.GetPixel(i, j).R);
                max = MathF.Max(max, t.GetPixel(i, j).R);
            }
        }
        // A worst inside step of 0.03 allows a seam of 0.08; the added 0.02 keeps a very smooth
        // middle from pushing the limit to almost nothing.
        Assert.True(worstAcross <= worstInside * 2f + 0.02f, $"seam {worstAcross} against {worstInside} inside");
        Assert.True(max - min > 0.5f, $"values only from {min} to {max}");
    }
}
