/*
 * Runs DisplayApplier and ScreenSaverHeartbeat against small recording fakes, so a test needs no
 * window or screen saver. Time is passed in by hand as the last argument of Update or Hold, and
 * the test then reads the frame rate, the vsync calls or the resets that followed. Both keep state
 * from call to call, so the order of the calls within a test matters.
 */
using Engine.Hosting;
using Engine.Rendering.Raylib;

namespace Engine.Tests.Rendering;

/// <summary>The window host's side of the graphics settings, with the window and the platform stood in for.</summary>
public sealed class DisplayApplierTests
{
    private sealed class Device : DisplayApplier.IDevice
    {
        /// <summary>
        /// Repeats are kept too, so a test can tell a setting applied once from one applied on
        /// every update.
        /// </summary>
        public readonly List<bool> VSyncCalls = new();
        public void SetVSync(bool on) => VSyncCalls.Add(on);
    }

    private sealed class Awake : IScreenAwake
    {
        public string Method => "stand-in";
        public bool Holding { get; private set; }
        /// <summary>
        /// Keeps the latest request and ignores the time, so it shows the present state and not how
        /// often it was asked for.
        /// </summary>
        public void Hold(bool awake, double nowSeconds) => Holding = awake;
    }

    private sealed class Counter : ScreenSaverHeartbeat.IResettable
    {
        public readonly List<double> Resets = new();
        /// <summary>
        /// Set by the test before each Hold, because Reset is given no time that it could record.
        /// </summary>
        public double Now;
        public void Reset() => Resets.Add(Now);
        public void Dispose() { }
    }

    [Fact]
    public void A_game_that_asks_nothing_keeps_the_hosts_pace_and_the_windows_vsync()
    {
        var device = new Device();
        var applier = new DisplayApplier(60, device, new Awake());
        applier.Update(null, inFront: true, 0);
        applier.Update(new DisplaySettings(), inFront: true, 1);
        Assert.Equal(60, applier.FrameRate);
        Assert.Null(applier.VSync);
        // Neither missing settings nor default ones may touch the window's vsync, so the list must
        // be empty and not hold a false.
        Assert.Empty(device.VSyncCalls);
        Assert.False(applier.KeepingScreenAwake);
    }

    [Fact]
    public void Settings_are_applied_once_when_they_change_and_the_screen_is_held_only_while_in_front()
    {
        var device = new Device();
        var applier = new DisplayApplier(60, device, new Awake());
        var settings = new DisplaySettings { TargetFrameRate = 30, VSyncCount = 0, SleepTimeout = DisplaySettings.NeverSleep };

        applier.Update(settings, inFront: true, 0);
        applier.Update(settings, inFront: true, 1);
        Assert.Equal(30, applier.FrameRate);
        Assert.Equal(1.0 / 30, applier.FrameSeconds, 9);
        // Two updates with equal settings make one call; its false comes from VSyncCount 0.
        Assert.Equal(new[] { false }, device.VSyncCalls);
        Assert.True(applier.KeepingScreenAwake);

        // Minimised or behind another window, the screen is the system's again.
        applier.Update(settings, inFront: false, 2);
        Assert.False(applier.KeepingScreenAwake);
        applier.Update(settings, inFront: true, 3);
        Assert.True(applier.KeepingScreenAwake);

        // -1 is the platform's default: the host's own cap.
        settings.TargetFrameRate = -1;
        // The same settings object is changed in place, so the applier has to notice new values;
        // comparing references would miss them.
        settings.VSyncCount = 1;
        settings.SleepTimeout = 0;
        applier.Update(settings, inFront: true, 4);
        Assert.Equal(60, applier.FrameRate);
        Assert.Equal(new[] { false, true }, device.VSyncCalls);
        Assert.False(applier.KeepingScreenAwake);

        applier.Dispose();
        Assert.False(applier.KeepingScreenAwake);
    }

    [Theory]
    [InlineData(DisplaySettings.DisplayRate, 144, 144)]
    [InlineData(DisplaySettings.DisplayRate, 0, DisplayApplier.AssumedDisplayRate)]
    [InlineData(DisplaySettings.Uncapped, 144, 0)]
    [InlineData(30, 144, 30)]
    public void A_cap_can_follow_the_display_or_lift_the_pace(int asked, int displayHz, int paced)
    {
        // The last argument reports the display's rate; when it gives 0, a cap that follows the
        // display falls back to AssumedDisplayRate.
        var applier = new DisplayApplier(60, new Device(), new Awake(), () => displayHz);
        applier.Update(new DisplaySettings { TargetFrameRate = asked }, inFront: true, 0);
        Assert.Equal(paced, applier.FrameRate);
        // A rate of 0 means no pacing, and its frame time is 0 too, not a division by zero.
        Assert.Equal(paced > 0 ? 1.0 / paced : 0, applier.FrameSeconds, 9);
    }

    [Fact]
    public void Heartbeat_resets_the_idle_timer_at_once_then_every_30_seconds_while_held()
    {
        var counter = new Counter();
        var heartbeat = new ScreenSaverHeartbeat("test", counter);
        // Half seconds are exact in binary, so the recorded times can be compared with 30.0 and
        // 60.0 without a tolerance.
        for (double t = 0; t <= 95; t += 0.5)
        {
            counter.Now = t;
            heartbeat.Hold(t < 70 || t >= 80, t);
        }
        // Held from 0 to 69.5 (resets at 0, 30, 60), let go for 10 s, held again from 80 (at once, then 30 s on).
        Assert.Equal(new[] { 0.0, 30.0, 60.0, 80.0 }, counter.Resets);
        Assert.Equal("test", heartbeat.Method);
        Assert.Equal("none (no connection to the display server)", new ScreenSaverHeartbeat("test", null).Method);
    }
}
