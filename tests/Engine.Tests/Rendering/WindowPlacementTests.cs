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
    [InlineData(5000, 3000, 640, 480, 1856, 1016)] // a monitor that is gone: pulled back to a grip on this one
    [InlineData(-2000, -50, 640, 480, -576, 0)]    // never above the top, some of it always on screen
    public void A_remembered_position_keeps_the_window_reachable(int x, int y, int w, int h, int expectedX, int expectedY) =>
        Assert.Equal((expectedX, expectedY), new WindowPlacement(w, h, x, y, false).OnScreen(1920, 1080));

    [Fact]
    public void Sizes_are_kept_within_the_window_limits()
    {
        var p = new WindowPlacement(100, 20000, null, null, false).Sane()!;
        Assert.Equal((DesktopHost.MinimumWidth, DesktopHost.MaximumSide), (p.Width, p.Height));
    }
}
