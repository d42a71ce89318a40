/*
 * Checks how GraphicsManager picks a quality profile by memory and what it then sets on the
 * device. The launch tests fill in the simulated platform first, call Launch, then read back the
 * device, display and render state. Each test gets its own ServiceProcess, since xUnit builds a
 * new instance per test and disposes it afterwards.
 */
using Engine.Rendering;
using Engine.Content;
using Tovask.Scripts.Systems.GraphicsSystem;
using Tovask.Tests.Services;

namespace Tovask.Tests.Graphics;

public sealed class GraphicsManagerTests : IDisposable
{
    private readonly ServiceProcess process = new();

    public void Dispose() => process.Dispose();

    /// <summary>
    /// Frame rate and quality level are derived from the threshold, so a profile can be recognised
    /// by its results: 0 gives 30 fps and level 0, 2000 gives 50 fps and level 2.
    /// </summary>
    private static GraphicsQualitySettings Profile(int threshold, int scale = 100) =>
        new() { memoryTreshold = threshold, targetFrameRate = 30 + threshold / 100, resolutionScale = scale, qualityLevel = threshold / 1000 };

    [Theory]
    [InlineData(3000, 2000)]
    [InlineData(1000, 0)]
    [InlineData(2000, 0)]
    [InlineData(4001, 4000)]
    [InlineData(0, -1)]
    public void Profile_is_the_last_whose_threshold_is_strictly_below_the_memory(int memory, int expectedThreshold)
    {
        // Memory equal to a threshold does not reach it: 2000 still yields profile 0. Memory 0 is
        // above none, so the null result is mapped to -1.
        var profiles = new[] { Profile(0), Profile(2000), Profile(4000) };
        var chosen = GraphicsManager.ChooseProfile(profiles, memory);
        Assert.Equal(expectedThreshold, chosen?.MemoryTreshold ?? -1);
    }

    [Fact]
    public void Phone_applies_its_profile_with_a_scaled_full_screen_resolution()
    {
        Resources.Register("Graphics System/Y Low", Profile(0, 50));
        Resources.Register("Graphics System/Z High", Profile(8000));
        process.Host.Screen.Width = 1080;
        process.Host.Screen.Height = 2340;
        var device = GraphicsPlatform.Of(process.Runtime);
        device.Platform = DevicePlatform.Android;
        device.SystemMemorySize = 3000;

        process.Launch(typeof(GraphicsManager));

        Assert.Equal(0, GraphicsManager.ChosenProfile!.MemoryTreshold);
        // With 3000 of memory the 8000 profile is out of reach, and the low one's 50 percent scale
        // halves 1080 x 2340.
        Assert.Equal((540, 1170, true), device.RequestedResolution);
        Assert.Equal(30, device.TargetFrameRate);
        Assert.Equal(0, device.VSyncCount);
        Assert.Equal(GraphicsPlatform.NeverSleep, device.SleepTimeout);
        // The low profile's quality level draws without shadows.
        Assert.Equal(0, device.QualityLevel);
        Assert.False(RenderWorld.Of(process.Runtime).Shadows);
    }

    [Fact]
    public void Desktop_aims_for_60_fps_without_vsync_and_keeps_its_resolution()
    {
        var device = GraphicsPlatform.Of(process.Runtime);
        process.Launch(typeof(GraphicsManager));
        Assert.Equal(60, device.TargetFrameRate);
        Assert.Equal(0, device.VSyncCount);
        Assert.Null(device.RequestedResolution);
        Assert.Null(GraphicsManager.ChosenProfile);
        // What the window host applies.
        var display = Engine.Hosting.DisplaySettings.Of(process.Runtime);
        Assert.Equal((60, 0, true), (display.TargetFrameRate, display.VSyncCount, display.KeepScreenAwake));
        Assert.True(RenderWorld.Of(process.Runtime).Shadows);
    }
}
