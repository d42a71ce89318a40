/*
 * Checks the double-tap gestures that open the debug console from the top right corner and toggle
 * the FPS counter from the top left. A gesture is two pointer releases at most 400 ms apart on the
 * real-time clock, and the second release alone decides the corner. Tests build the gaps out of
 * exact frame lengths and then read the console or counter state. Small y values are at the top of
 * the screen.
 */
using System.Numerics;
using Packages.DebugConsole;
using Tovask.Scripts.Systems.DebuggingSystem;
using Tovask.Tests.Services;

namespace Tovask.Tests.Debugging;

public sealed class CornerDoubleTapTests : IDisposable
{
    private readonly ServiceProcess process = new();

    public CornerDoubleTapTests()
    {
        // The size is set before the launch because the hot spots are measured from the screen
        // width: 7 % of 1080 is 75.6 pixels.
        process.Host.Screen.Width = 1080;
        process.Host.Screen.Height = 1920;
        process.Launch();
    }

    public void Dispose() => process.Dispose();

    /// <summary>A press, then a release at <paramref name="at"/> after <paramref name="millisecondsSincePrevious"/>.</summary>
    private void Release(Vector2 at, double millisecondsSincePrevious)
    {
        process.Host.PointerDown(at);
        // The interval is split over a press frame and a release frame, so 400 ms becomes two
        // frames of 0.2 s. The release is seen in the second one, which puts it the full interval
        // after the previous release.
        process.Host.RunFrame(millisecondsSincePrevious / 2000.0);
        process.Host.PointerUp();
        process.Host.RunFrame(millisecondsSincePrevious / 2000.0);
    }

    [Theory]
    [InlineData(400, true)]
    [InlineData(401, false)]
    public void Two_releases_in_the_top_right_open_the_console_only_within_400_ms(double interval, bool opens)
    {
        var console = DebuggingManager.Console!;
        var corner = new Vector2(1070, 10);
        // A full second into the run, this release is too late to pair with anything, so it only
        // starts the gesture. The limit itself still counts: 400 ms opens the console and 401 ms
        // does not.
        Release(corner, 1000);
        Assert.False(console.IsVisible);
        Release(corner, interval);
        Assert.Equal(opens, console.IsVisible);
    }

    [Fact]
    public void First_release_in_the_first_400_ms_of_a_run_is_no_double_tap()
    {
        // The release comes 0.2 s after startup. If the time of the last release simply began at
        // zero, this single tap would pass for the second of a pair.
        var corner = new Vector2(1070, 10);
        process.Host.PointerDown(corner);
        process.Host.RunFrame(0.1);
        process.Host.PointerUp();
        process.Host.RunFrame(0.1);
        Assert.True(process.Runtime.Time.RealtimeSinceStartupAsDouble < 0.4);
        Assert.False(DebuggingManager.Console!.IsVisible);
    }

    /// <summary>The second release follows the first by a press frame and a release frame of these lengths.</summary>
    [Theory]
    [InlineData(0f, 0.15, 0.05, true)]
    [InlineData(0f, 0.40, 0.05, false)]
    [InlineData(1f, 0.50, 0.05, false)]
    public void Taps_are_timed_on_real_time_with_game_time_frozen_or_a_frame_clamped(float timeScale, double pressFrame, double releaseFrame, bool opens)
    {
        // Real gaps are 0.15 + 0.05 = 0.2 s, 0.45 s and 0.55 s, so only the first row opens the
        // console. On game time the frozen second row would count 0 s and the clamped third about
        // 0.383 s, and both would wrongly pass.
        var corner = new Vector2(1070, 10);
        Release(corner, 1000);
        // Frozen game time counts nothing; a 0.5 s frame counts only 0.333 s of game time.
        process.Runtime.Time.TimeScale = timeScale;
        process.Host.PointerDown(corner);
        process.Host.RunFrame(pressFrame);
        process.Host.PointerUp();
        process.Host.RunFrame(releaseFrame);
        Assert.Equal(opens, DebuggingManager.Console!.IsVisible);
    }

    [Theory]
    [InlineData(75f, 75f, true)]
    [InlineData(76f, 10f, false)]
    [InlineData(10f, 76f, false)]
    public void Top_left_hot_spot_is_seven_percent_of_the_width_square(float x, float y, bool toggles)
    {
        // The square is 75.6 pixels high, and 75.6 / 1920 = 0.039375 of the height, which leaves
        // 0.960625. In pixels 75 is inside and 76 outside, on either axis.
        Assert.Equal(0.960625f, 1f - DebuggingManager.Behaviour!.DynamicOffset.Y, 5);
        var counter = DebuggingManager.FpsCounter!;
        counter.OperationMode = OperationMode.Disabled;
        // The first release is in the middle of the screen on purpose: only the position of the
        // second has to be in the hot spot.
        Release(new Vector2(500, 900), 1000);
        Release(new Vector2(x, y), 200);
        Assert.Equal(toggles ? OperationMode.Normal : OperationMode.Disabled, counter.OperationMode);
    }

    [Fact]
    public void Second_release_decides_the_corner_a_third_release_acts_again_and_background_mode_stays()
    {
        var counter = DebuggingManager.FpsCounter!;
        counter.OperationMode = OperationMode.Normal;
        Release(new Vector2(1070, 10), 1000);
        Release(new Vector2(5, 5), 300);
        Assert.Equal(OperationMode.Disabled, counter.OperationMode);
        // A completed double tap does not use up its last release, so a third within 400 ms pairs
        // with the second and toggles the counter back.
        Release(new Vector2(5, 5), 300);
        Assert.Equal(OperationMode.Normal, counter.OperationMode);
        Assert.False(DebuggingManager.Console!.IsVisible);

        counter.OperationMode = OperationMode.Background;
        // The 100 ms gap makes this a valid gesture, so the unchanged mode shows that toggling
        // leaves Background alone.
        Release(new Vector2(5, 5), 100);
        Assert.Equal(OperationMode.Background, counter.OperationMode);
    }
}
