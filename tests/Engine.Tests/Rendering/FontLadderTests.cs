/*
 * Pins down the ladder of text atlas sizes: which step a pixel size takes, in what order the other
 * steps are warmed after the first, and how high a window of a given size warms them.
 */
using Engine.Rendering.Raylib;

namespace Engine.Tests.Rendering;

public sealed class FontLadderTests
{
    /// <summary>
    /// 24 keeps its own step while 24.3 climbs to 27; 900 is past the ladder's top and gets 256,
    /// smaller than asked.
    /// </summary>
    [Theory]
    [InlineData(1f, 6)]
    [InlineData(24f, 24)]
    [InlineData(24.3f, 27)]
    [InlineData(85f, 86)]
    [InlineData(88f, 96)]
    [InlineData(900f, 256)]
    public void Text_takes_the_first_atlas_step_at_or_above_its_size(float pixels, int step) =>
        Assert.Equal(step, RaylibFonts.Step(pixels));

    /// <summary>
    /// Nearest is by difference in size: from 24, step 22 is 2 away and 27 is 3, while 18 and 30
    /// tie at 6 and the smaller goes first.
    /// </summary>
    [Theory]
    [InlineData(24, new[] { 22, 27, 20, 18, 30 })]
    [InlineData(6, new[] { 8, 10, 12, 14, 16 })]
    [InlineData(138, new[] { 96, 86, 76, 68, 60 })]
    public void A_fonts_other_common_steps_are_warmed_nearest_first(int first, int[] begins)
    {
        var order = RaylibFonts.WarmUpOrder(first);
        Assert.Equal(begins, order.Take(begins.Length));
        Assert.DoesNotContain(first, order);
        Assert.Equal(RaylibFonts.Ladder.Count(s => s <= RaylibFonts.WarmUpLimit && s != first), order.Distinct().Count());
    }

    [Theory]
    [InlineData(1080, 1920, 96)]
    [InlineData(540, 960, 48)]
    [InlineData(1920, 1080, 96)]   // landscape scales text as a 1080 x 1920 portrait does
    [InlineData(3840, 2160, 200)]
    [InlineData(240, 320, 24)]     // the smallest window still warms the small steps
    public void A_window_warms_the_steps_its_text_can_reach(int width, int height, int limit)
    {
        Assert.Equal(limit, RaylibFonts.WarmUpLimitFor(width, height));
        Assert.DoesNotContain(RaylibFonts.WarmUpOrder(12, limit), step => step > limit);
    }
}
