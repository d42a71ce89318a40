namespace Drenvik.Desktop;

/// <summary>
/// Per-frame cost of a run, summarised for the report. The first frames (start-up and JIT) are left
/// out; the rest go into histograms, so a run of any length keeps the same small memory.
/// </summary>
public sealed class FrameStatistics
{
    private readonly int warmup;
    private readonly DurationHistogram total = new();
    private readonly DurationHistogram render = new();
    private int count;
    private long allocSum, allocMax;
    private int framesAllocating;
    private (double Total, double Render, long Allocated) last;

    public FrameStatistics(int warmupFrames = 60)
    {
        warmup = Math.Max(0, warmupFrames);
    }

    public int Count => count;

    public void Add(double totalSeconds, double renderSeconds, long allocatedBytes)
    {
        // A run shorter than the warm-up still reports its last frame.
        count++;
        if (count <= warmup) { last = (totalSeconds, renderSeconds, allocatedBytes); return; }
        Measure(totalSeconds, renderSeconds, allocatedBytes);
    }

    private void Measure(double totalSeconds, double renderSeconds, long allocatedBytes)
    {
        total.Add(totalSeconds * 1000.0);
        render.Add(renderSeconds * 1000.0);
        allocSum += allocatedBytes;
        allocMax = Math.Max(allocMax, allocatedBytes);
        if (allocatedBytes > 0) framesAllocating++;
    }

    public object Summary()
    {
        if (count == 0) return new { frames = 0 };
        if (total.Count == 0) Measure(last.Total, last.Render, last.Allocated);
        long n = total.Count;
        return new
        {
            frames = count,
            measuredFrames = n,
            frameMs = new { median = Round(total.Percentile(0.5)), p95 = Round(total.Percentile(0.95)), max = Round(total.Max) },
            renderMs = new { median = Round(render.Percentile(0.5)), p95 = Round(render.Percentile(0.95)), max = Round(render.Max) },
            allocatedBytesPerFrame = new { mean = (double)allocSum / n, max = allocMax, framesAllocating },
        };
    }

    private static double Round(double ms) => Math.Round(ms, 4);
}
