namespace Drenvik.Desktop;

/// <summary>
/// Durations in milliseconds counted in buckets 0.1 % wide (10 ns to 100 s), so the percentiles of any
/// number of frames take a fixed amount of memory and adding one allocates nothing.
/// </summary>
public sealed class DurationHistogram
{
    private const double MinMs = 1e-5;
    private const double Growth = 1.001;
    private static readonly double LogGrowth = Math.Log(Growth);
    private static readonly int BucketCount = (int)Math.Ceiling(Math.Log(1e5 / MinMs) / LogGrowth) + 2;

    private readonly long[] counts = new long[BucketCount];
    private long total;
    private double max;

    public long Count => total;
    public double Max => max;

    public void Add(double ms)
    {
        if (!(ms >= 0)) return;
        int i = ms <= MinMs ? 0 : Math.Min(BucketCount - 1, 1 + (int)(Math.Log(ms / MinMs) / LogGrowth));
        counts[i]++;
        total++;
        if (ms > max) max = ms;
    }

    /// <summary>The value ranked ceil(p × count) from the smallest, to the bucket's width; 0 when empty.</summary>
    public double Percentile(double p)
    {
        if (total == 0) return 0;
        long rank = Math.Clamp((long)Math.Ceiling(p * total), 1, total);
        long seen = 0;
        for (int i = 0; i < counts.Length; i++)
        {
            seen += counts[i];
            if (seen < rank) continue;
            // The bucket's geometric middle, never above the largest value seen.
            double middle = i == 0 ? MinMs : MinMs * Math.Pow(Growth, i - 0.5);
            return Math.Min(middle, max);
        }
        return max;
    }
}
