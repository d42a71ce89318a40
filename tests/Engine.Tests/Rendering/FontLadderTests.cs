/*
 * Pins how RaylibFonts.Step rounds a pixel size up to an atlas step, from 6 for tiny text to 256
 * for oversized text.
 */
using Engine.Rendering.Raylib;

namespace Engine.Tests.Rendering;

public sealed class FontLadderTests
{
    [Theory]
    [InlineData(1f, 6)]
    [InlineData(24f, 24)]
    [InlineData(24.3f, 27)]
    [InlineData(85f, 86)]
    [InlineData(88f, 96)]
    [InlineData(900f, 256)]
    public void Text_takes_the_first_atlas_step_at_or_above_its_size(float pixels, int step) =>
        Assert.Equal(step, RaylibFonts.Step(pixels));
}
