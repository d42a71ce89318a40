namespace Drenvik.Desktop;

/// <summary>Per-frame cost samples kept in preallocated arrays, summarised for the report.</summary>
public sealed class FrameStatistics
{
    private double[] totalMs;
    private double[] renderMs;
    private long[] allocated;
    private int count;

    public FrameStatistics(int capacity = 4096)
    {
        totalMs = new double[capacity];
        renderMs = new double[capacity];
        allocated = new long[capacity];
    }

    public int Count => count;

    public void Add(double totalSeconds, double renderSeconds, long allocatedBytes)
    {
        if (count == totalMs.Length)
        {
            Array.Resize(ref totalMs, count * 2);
            Array.Resize(ref renderMs, count * 2);
            Array.Resize(ref allocated, count * 2);
        }
        totalMs[count] = totalSeconds * 1000.0;
        renderMs[count] = renderSeconds * 1000.0;
        allocated[count] = allocatedBytes;
        count++;
    }

    /// <summary>Summary over the frames after <paramref name="warmup"/> (start-up and JIT are left out).</summary>
    public object Summary(int warmup = 60)
    {
        int start = Math.Min(warmup, Math.Max(0, count - 1));
        int n = count - start;
        if (n <= 0) return new { frames = 0 };
        var total = totalMs.AsSpan(start, n).ToArray();
        var render = renderMs.AsSpan(start, n).ToArray();
        Array.Sort(total);
        Array.Sort(render);
        long allocSum = 0, allocMax = 0;
        int framesAllocating = 0;
        for (int i = start; i < count; i++)
        {
            allocSum += allocated[i];
            allocMax = Math.Max(allocMax, allocated[i]);
            if (allocated[i] > 0) framesAllocating++;
        }
        return new
        {
            frames = count,
            measuredFrames = n,
            frameMs = new { median = Percentile(total, 0.5), p95 = Percentile(total, 0.95), max = total[^1] },
            renderMs = new { median = Percentile(render, 0.5), p95 = Percentile(render, 0.95), max = render[^1] },
            allocatedBytesPerFrame = new { mean = (double)allocSum / n, max = allocMax, framesAllocating },
        };
    }

    private static double Percentile(double[] sorted, double p) =>
        Math.Round(sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)], 4);
}
