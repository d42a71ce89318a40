/*
 * Fits a shadow map's box around what a follow camera sees and checks it by numbers, without
 * drawing. FitAround sets up the camera and makes the fit, and Ndc carries a world point through
 * the resulting matrix. The tests then look at the point's place in the map, the texel size or the
 * corners of the box. The optional band is a pair of world heights that limits what is fitted.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class ShadowFrustumTests
{
    // A follow camera high behind and beside its target, as the game's, looking at (0, 0, 0).
    private static readonly Vector3 Offset = new(15f, 10.5f, -11.5f);
    /// <summary>
    /// Points from the sun towards the ground and is not of unit length, so finding a point
    /// sunwards takes both a negation and a Normalize.
    /// </summary>
    private static readonly Vector3 Sun = new(-0.25f, -1f, 0.5f);

    private static ShadowFrustum FitAround(Vector3 target, (float, float)? band = null, int size = 2048)
    {
        // The offset is fixed, so each fit has the same view direction and only the position
        // differs.
        var eye = target + Offset;
        return ShadowFrustum.Fit(eye, target - eye, Vector3.UnitY, 50f, 540f / 960f, 0.1f, 58f, Sun, size, band);
    }

    private static Vector3 Ndc(ShadowFrustum f, Vector3 world)
    {
        var p = Vector4.Transform(new Vector4(world, 1f), f.ViewProjection);
        return new Vector3(p.X, p.Y, p.Z) / p.W;
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 3f, 0f)]     // a hanging blade over the head
    [InlineData(0f, 0f, 20f)]    // the track ahead
    [InlineData(1.5f, 0f, 8f)]   // the lane's edge
    public void What_is_seen_near_the_head_is_inside_the_map(float x, float y, float z)
    {
        var f = FitAround(Vector3.Zero, (-6f, 9f));
        var ndc = Ndc(f, new Vector3(x, y, z));
        Assert.InRange(ndc.X, -1f, 1f);
        Assert.InRange(ndc.Y, -1f, 1f);
        Assert.InRange(ndc.Z, -1f, 1f);
        Assert.True(f.MayCast(new Vector3(x, y, z), 0.5f));
    }

    [Fact]
    public void A_caster_high_above_the_view_still_throws_its_shadow_in()
    {
        var f = FitAround(Vector3.Zero, (-6f, 9f));
        // Between the sun and the lane, beyond the top of the band.
        var above = -Vector3.Normalize(Sun) * 14f;
        // 14 m towards the sun is about 12.2 m up, over the band's top of 9. Outside the depth
        // range it would be clipped and its shadow lost.
        Assert.InRange(Ndc(f, above).Z, -1f, 1f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_map_is_fine_enough_for_a_blade_shadow(bool banded)
    {
        var f = banded ? FitAround(Vector3.Zero, (-6f, 9f)) : FitAround(Vector3.Zero);
        Assert.True(f.TexelSize < 0.04f, $"{f.TexelSize} m a texel");
    }

    [Fact]
    public void A_view_that_misses_the_band_still_gets_a_valid_map()
    {
        // The camera stands 10.5 m up and looks down, so nothing it sees reaches 500 m; an empty
        // overlap must not give a box of zero or infinite size.
        var f = FitAround(Vector3.Zero, (500f, 510f));
        Assert.True(f.TexelSize > 0 && float.IsFinite(f.TexelSize));
        Assert.All(new[] { f.BoxMin, f.BoxMax }, v => Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)));
    }

    [Theory]
    [InlineData(0.013f, 0f, 0.37f)]
    [InlineData(-0.4f, 0.02f, 5.9f)]
    [InlineData(0.2f, 0.6f, 31.7f)]
    public void A_moving_camera_keeps_the_texels_where_they_were(float dx, float dy, float dz)
    {
        var a = FitAround(Vector3.Zero, (-6f, 9f));
        // The band rises with the target by dy, so both fits cover the same shape and their texel
        // sizes can be compared exactly.
        var b = FitAround(new Vector3(dx, dy, dz), (-6f + dy, 9f + dy));
        Assert.Equal(a.TexelSize, b.TexelSize);
        // The box moves by whole texels, so a shadow's edge falls on the same texels frame after frame.
        foreach (float shift in new[] { b.BoxMin.X - a.BoxMin.X, b.BoxMin.Y - a.BoxMin.Y })
        {
            float texels = shift / a.TexelSize;
            // The tolerance is for float rounding: a move of 3.004 texels passes, one of 3.5 would
            // make shadow edges crawl.
            Assert.True(MathF.Abs(texels - MathF.Round(texels)) < 1e-2f, $"moved {texels} texels");
        }
    }
}
