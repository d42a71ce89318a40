/*
 * Feeds made-up frame times, in seconds, to a fresh DesktopFrameStats in each test and checks the
 * spread and spikes it reports in milliseconds. Every frame goes in through the Add helper; the
 * tests then read the live properties and, all but the long run, the JSON made from Summary().
 * Warm-up frames count in the total but not in the spread or the spikes, so a test has to add them
 * before the frames it wants measured.
 */
using System.Text.Json;
using Engine.Rendering.Raylib;

namespace Drenvik.Tests.Window;

/// <summary>The window's frame report: spread and spikes over the frames after the warm-up, from fixed-size rings.</summary>
public sealed class DesktopFrameStatsTests
{
    [Fact]
    public void Spikes_are_frames_above_three_medians_after_the_warm_up()
    {
        var stats = new DesktopFrameStats();
        for (int i = 0; i < DesktopFrameStats.WarmUpFrames; i++) Add(stats, 0.200); // loading: left out
        for (int i = 0; i < 100; i++) Add(stats, 0.010);
        // The limit here is three medians, 30 ms: 29 stays under it, while 31, 45 and 60 go over.
        Add(stats, 0.029);  // under 3 × the median: a slow frame, not a spike
        Add(stats, 0.031);
        Add(stats, 0.045);
        Add(stats, 0.060, sceneLoad: true); // a level load: a spike, but not one in play

        // Of the 104 measured times the lowest 100 are all 10 ms, so the 95th percentile (about
        // rank 99) is still 10 and the slow frames show only in the maximum.
        var (median, p95, max) = stats.FrameMilliseconds;
        Assert.Equal(10, median, 6);
        Assert.Equal(10, p95, 6);
        Assert.Equal(60, max, 6);
        Assert.Equal(3, stats.SpikeCount);
        Assert.Equal(2, stats.SpikesOutsideSceneLoads);

        using var summary = JsonDocument.Parse(JsonSerializer.Serialize(stats.Summary()));
        var root = summary.RootElement;
        Assert.Equal(DesktopFrameStats.WarmUpFrames + 104, root.GetProperty("frames").GetInt32());
        Assert.Equal(104, root.GetProperty("measuredFrames").GetInt32());
        var spikes = root.GetProperty("spikes");
        Assert.Equal(3, spikes.GetProperty("count").GetInt32());
        Assert.Equal(2, spikes.GetProperty("outsideSceneLoads").GetInt32());
        Assert.Equal(60, spikes.GetProperty("worst")[0].GetProperty("frameMs").GetDouble(), 3);
        Assert.True(spikes.GetProperty("worst")[0].GetProperty("sceneLoad").GetBoolean());
        // The level load was the last frame added, so its number equals the total: frames are
        // numbered from 1, warm-up included.
        Assert.Equal(DesktopFrameStats.WarmUpFrames + 104, root.GetProperty("sceneLoadFrames")[0].GetProperty("frame").GetInt32());
        Assert.Equal(5, root.GetProperty("renderMs").GetProperty("median").GetDouble(), 3);
    }

    [Theory]
    [InlineData(20.0, 34.0, 1)]  // three medians would be 60 ms: the fixed budget catches the hitch
    [InlineData(20.0, 32.0, 0)]
    [InlineData(5.0, 16.0, 1)]   // a fast median: three of them is the lower limit
    [InlineData(5.0, 14.0, 0)]
    public void A_frame_over_the_budget_or_three_medians_is_a_spike(double medianMs, double slowMs, int spikes)
    {
        var stats = new DesktopFrameStats();
        // The steady frames fix the median; one slow frame after them cannot move it.
        for (int i = 0; i < DesktopFrameStats.WarmUpFrames + 100; i++) Add(stats, medianMs / 1000);
        Add(stats, slowMs / 1000);

        Assert.Equal(spikes, stats.SpikesOutsideSceneLoads);
        using var summary = JsonDocument.Parse(JsonSerializer.Serialize(stats.Summary()));
        var reported = summary.RootElement.GetProperty("spikes");
        Assert.Equal(Math.Min(3 * medianMs, 33.0), reported.GetProperty("thresholdMs").GetDouble(), 3);
        Assert.Equal(spikes, reported.GetProperty("count").GetInt32());
    }

    [Fact]
    public void A_run_longer_than_the_rings_is_summarised_over_its_latest_frames()
    {
        var stats = new DesktopFrameStats();
        for (int i = 0; i < 5000; i++) Add(stats, 0.050);
        // A full ring of new frames pushes out the 50 ms ones; any left behind would raise the
        // maximum and, at over 30 ms, count as spikes.
        for (int i = 0; i < DesktopFrameStats.Capacity; i++) Add(stats, 0.010);

        Assert.Equal(5000 + DesktopFrameStats.Capacity, stats.Frames);
        Assert.Equal((10.0, 10.0, 10.0), stats.FrameMilliseconds);
        Assert.Equal(0, stats.SpikeCount);
    }

    [Fact]
    public void A_run_shorter_than_the_warm_up_reports_no_spread()
    {
        var stats = new DesktopFrameStats();
        // Ten frames end inside the warm-up, so nothing is measured and the figures must be zero,
        // however slow the frames were.
        for (int i = 0; i < 10; i++) Add(stats, 0.5);

        Assert.Equal((0.0, 0.0, 0.0), stats.FrameMilliseconds);
        Assert.Equal(0, stats.SpikeCount);
        using var summary = JsonDocument.Parse(JsonSerializer.Serialize(stats.Summary()));
        Assert.Equal(0, summary.RootElement.GetProperty("measuredFrames").GetInt32());
    }

    /// <summary>
    /// Render time is half the frame time, which is why a 10 ms median frame gives a 5 ms render
    /// median.
    /// </summary>
    private static void Add(DesktopFrameStats stats, double frameSeconds, bool sceneLoad = false) =>
        stats.Add(frameSeconds, frameSeconds / 2, frameSeconds / 4, 1.0 / 60, allocatedBytes: 0, drawAllocatedBytes: 0, sceneLoad);
}
