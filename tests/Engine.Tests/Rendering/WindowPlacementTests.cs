using Engine.Rendering.Raylib;

namespace Engine.Tests.Rendering;

public sealed class WindowPlacementTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "drenvik-placement-" + Guid.NewGuid().ToString("N"));

    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    private string PathOf() => Path.Combine(dir, WindowPlacement.FileName);

    [Fact]
    public void A_saved_placement_comes_back_whole()
    {
        Assert.True(new WindowPlacement(800, 600, -20, 35, true).Save(PathOf()));
        Assert.Equal(new WindowPlacement(800, 600, -20, 35, true), WindowPlacement.Load(PathOf()));
        Assert.Null(WindowPlacement.Load(Path.Combine(dir, "none.json")));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("[1,2]")]
    [InlineData("{\"width\":\"wide\",\"height\":600}")]
    [InlineData("{\"height\":600}")]
    [InlineData("{\"width\":0,\"height\":600}")]
    [InlineData("{\"width\":800,\"height\":600,\"x\":999999999,\"y\":0}")]
    [InlineData("{\"width\":99999999999,\"height\":600}")]
    public void A_damaged_or_senseless_file_is_ignored(string text)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(PathOf(), text);
        Assert.Null(WindowPlacement.Load(PathOf()));
        // The next close writes a good one over it.
        Assert.True(new WindowPlacement(540, 960, null, null, false).Save(PathOf()));
        Assert.Equal(540, WindowPlacement.Load(PathOf())!.Width);
    }

    [Fact]
    public void A_folder_or_a_huge_file_in_its_place_is_ignored()
    {
        Directory.CreateDirectory(PathOf());
        Assert.Null(WindowPlacement.Load(PathOf()));
        Directory.Delete(PathOf());
        File.WriteAllText(PathOf(), new string(' ', 10_000) + "{\"width\":800,\"height\":600}");
        Assert.Null(WindowPlacement.Load(PathOf()));
    }

    [Theory]
    [InlineData(100, 100, 640, 480, 100, 100)]     // on screen: kept
    [InlineData(5000, 3000, 640, 480, 1280, 600)]  // a monitor that is gone: brought wholly back onto this one
    [InlineData(-2000, -50, 640, 480, 0, 0)]       // never above the top nor off the side
    [InlineData(-50000, 90000, 640, 480, 0, 600)]  // far away: wholly back, not a sliver at the edge
    public void A_remembered_position_keeps_the_window_wholly_on_screen(int x, int y, int w, int h, int expectedX, int expectedY) =>
        Assert.Equal((expectedX, expectedY), new WindowPlacement(w, h, x, y, false).OnScreen(1920, 1080));

    private static readonly WindowPlacement.Area[] TwoMonitors = { new(0, 0, 1280, 1024), new(1280, 0, 1920, 1080) };

    [Theory]
    [InlineData(1500, 100, 800, 600, 1500, 100, 800, 600)]   // on the second monitor: kept there
    [InlineData(1100, 100, 800, 600, 1280, 100, 800, 600)]   // mostly on the second: moved wholly onto it
    [InlineData(90000, -9000, 800, 600, 480, 0, 800, 600)]   // on neither: wholly onto the current one
    [InlineData(0, 0, 3000, 2000, 1280, 0, 1920, 1080)]      // larger than any monitor: made to fit the one holding most of it
    [InlineData(-9000, -9000, 3000, 2000, 0, 0, 1280, 1024)]
    public void A_remembered_place_or_size_outside_every_monitor_is_brought_wholly_back(int x, int y, int w, int h, int ex, int ey, int ew, int eh) =>
        Assert.Equal(new WindowPlacement.Area(ex, ey, ew, eh), new WindowPlacement(w, h, x, y, false).OnScreen(TwoMonitors, current: 0));

    [Fact]
    public void Sizes_are_kept_within_the_window_limits()
    {
        var p = new WindowPlacement(100, 20000, null, null, false).Sane()!;
        Assert.Equal((DesktopHost.MinimumWidth, DesktopHost.MaximumSide), (p.Width, p.Height));
    }
}
