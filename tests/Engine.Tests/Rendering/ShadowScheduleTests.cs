/*
 * Checks when a shadow map is drawn again, what the quality levels set for it, and which renderer
 * names count as software. Run plays the frame loop and writes one character a frame. The schedule
 * remembers between calls, so a test that passes the same one to several runs continues where the
 * last run stopped.
 */
using Engine.Rendering;
using Engine.Rendering.Raylib;

namespace Engine.Tests.Rendering;

public sealed class ShadowScheduleTests
{
    private static string Run(ShadowSchedule schedule, object camera, int size, int interval, int frames)
    {
        var drawn = new System.Text.StringBuilder();
        for (int i = 0; i < frames; i++)
        {
            bool due = schedule.Due(camera, size, interval);
            // Due is asked on each frame but Drawn is told only of real draws, so D marks a new
            // map and a dot a frame that reuses the kept one.
            if (due) schedule.Drawn(camera, size);
            drawn.Append(due ? 'D' : '.');
        }
        return drawn.ToString();
    }

    /// <summary>
    /// Interval 3 over six frames draws on the first and the fourth; interval 1 never reuses a map.
    /// </summary>
    [Theory]
    [InlineData(1, "DDDDDD")]
    [InlineData(2, "D.D.D.")]
    [InlineData(3, "D..D..")]
    public void The_map_is_drawn_every_interval_frames_from_the_first(int interval, string expected) =>
        Assert.Equal(expected, Run(new ShadowSchedule(), "camera", 1024, interval, 6));

    [Fact]
    public void A_new_camera_a_new_size_or_a_lost_map_is_drawn_at_once()
    {
        var schedule = new ShadowSchedule();
        Assert.Equal("D.", Run(schedule, "level 1", 1024, 2, 2));
        // The next scene's camera: the kept map was fitted to the last one.
        Assert.Equal("D.", Run(schedule, "level 2", 1024, 2, 2));
        Assert.Equal("D.", Run(schedule, "level 2", 2048, 2, 2));
        schedule.Forget();
        Assert.Equal("D.", Run(schedule, "level 2", 2048, 2, 2));
    }

    [Fact]
    public void Only_the_medium_quality_keeps_a_map_for_a_second_frame()
    {
        var world = RenderWorld.Of(new Engine.Core.Runtime());
        Assert.Null(world.QualityLevel);
        Assert.Equal((true, 2048, 1), (world.Shadows, world.ShadowMapSize, world.ShadowRefreshInterval));
        world.ApplyQualityLevel(1);
        Assert.Equal((1, true, 1024, 2, false), (world.QualityLevel, world.Shadows, world.ShadowMapSize, world.ShadowRefreshInterval, world.WideShadowFilter));
        // Applied to the same world after level 1, so level 2 has to put back the size and the
        // interval as well as turn on the wide filter.
        world.ApplyQualityLevel(2);
        Assert.Equal((2, true, 2048, 1, true), (world.QualityLevel, world.Shadows, world.ShadowMapSize, world.ShadowRefreshInterval, world.WideShadowFilter));
        world.ApplyQualityLevel(0);
        Assert.False(world.Shadows);
    }

    /// <summary>
    /// The Radeon row names LLVM although it is a graphics card, so that word alone must not
    /// decide. An empty or missing name counts as hardware.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("Apple Software Renderer", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", false)]
    [InlineData("Apple M1", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Software_rasterisers_are_told_from_graphics_cards(string? renderer, bool software) =>
        Assert.Equal(software, GlInfo.IsSoftwareRenderer(renderer));
}
