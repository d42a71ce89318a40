namespace Engine.Rendering.Raylib;

/// <summary>
/// Frame timings of a desktop run, kept per frame in preallocated rings (the last
/// <see cref="Capacity"/> frames) and summarised for the frame report in the same shape as the
/// headless report: median, 95th percentile and maximum of the frame and of its drawing, plus the
/// spikes: frames above <see cref="SpikeFactor"/> × the median or above <see cref="SpikeBudgetMilliseconds"/>,
/// whichever is lower (a median that has itself doubled on a busy machine must not hide 60 ms hitches).
/// </summary>
public sealed class DesktopFrameStats
{
    /// <summary>Frames left out of the summary (start-up loads fonts, meshes and textures, and the JIT warms up).</summary>
    public const int WarmUpFrames = 60;

    /// <summary>A frame slower than this many medians is a spike: a visible hitch.</summary>
    public const double SpikeFactor = 3.0;

    /// <summary>A frame slower than this is a spike whatever the median: two frames' time at 60 frames a second.</summary>
    public const double SpikeBudgetMilliseconds = 33.0;

    /// <summary>The time above which a frame is a spike, for a median of <paramref name="medianMs"/>.</summary>
    public static double SpikeThreshold(double medianMs) => Math.Min(SpikeFactor * medianMs, SpikeBudgetMilliseconds);

    public const int Capacity = 1 << 16;

    private const int WorstKept = 8;

    /// <summary>The first frames are kept apart as they came (shader compiles, first uploads and the JIT land there).</summary>
    public const int FirstFramesKept = 5;

    private readonly double[] firstFrameMs = new double[FirstFramesKept];
    private readonly double[] firstPresentMs = new double[FirstFramesKept];

    private readonly double[] frameMs = new double[Capacity];
    private readonly double[] drawMs = new double[Capacity];
    private readonly double[] presentMs = new double[Capacity];
    private readonly double[] intervalMs = new double[Capacity];
    private readonly long[] allocated = new long[Capacity];
    private readonly int[] frameNumber = new int[Capacity];
    private readonly bool[] loading = new bool[Capacity];

    /// <summary>Frames drawn (suspended passes while minimised are not frames).</summary>
    public int Frames { get; private set; }
    public double TotalRenderSeconds { get; private set; }
    public double MaxRenderSeconds { get; private set; }
    public double TotalFrameSeconds { get; private set; }
    public double MaxFrameSeconds { get; private set; }
    /// <summary>Bytes the drawing allocated after the warm-up frames (zero when steady drawing allocates nothing).</summary>
    public long RenderAllocatedBytesAfterWarmUp { get; private set; }

    public double AverageRenderMilliseconds => Frames == 0 ? 0 : TotalRenderSeconds * 1000 / Frames;
    public double AverageFrameMilliseconds => Frames == 0 ? 0 : TotalFrameSeconds * 1000 / Frames;

    /// <summary>
    /// One drawn frame: its whole cost without the wait for the frame cap, the part spent drawing
    /// (the render stage and showing the picture), of that the part spent showing it (where a
    /// software renderer does its rasterising), the time since the previous frame began, and the
    /// bytes the frame allocated and its drawing allocated. <paramref name="sceneLoad"/> marks a frame
    /// that loaded a scene or was the new scene's first (its starts and first uploads).
    /// </summary>
    public void Add(double frameSeconds, double drawSeconds, double presentSeconds, double intervalSeconds, long allocatedBytes, long drawAllocatedBytes, bool sceneLoad = false)
    {
        Frames++;
        TotalRenderSeconds += drawSeconds;
        MaxRenderSeconds = Math.Max(MaxRenderSeconds, drawSeconds);
        TotalFrameSeconds += frameSeconds;
        MaxFrameSeconds = Math.Max(MaxFrameSeconds, frameSeconds);
        if (Frames > WarmUpFrames) RenderAllocatedBytesAfterWarmUp += drawAllocatedBytes;
        if (Frames <= FirstFramesKept)
        {
            firstFrameMs[Frames - 1] = frameSeconds * 1000.0;
            firstPresentMs[Frames - 1] = presentSeconds * 1000.0;
        }
        int slot = (Frames - 1) & (Capacity - 1);
        frameMs[slot] = frameSeconds * 1000.0;
        drawMs[slot] = drawSeconds * 1000.0;
        presentMs[slot] = presentSeconds * 1000.0;
        intervalMs[slot] = intervalSeconds * 1000.0;
        allocated[slot] = allocatedBytes;
        frameNumber[slot] = Frames;
        loading[slot] = sceneLoad;
    }

    /// <summary>The median, 95th percentile and maximum frame time (ms) of the frames after the warm-up.</summary>
    public (double Median, double P95, double Max) FrameMilliseconds => Spread(frameMs);

    /// <summary>How many frames after the warm-up took longer than <see cref="SpikeThreshold"/>.</summary>
    public int SpikeCount => CountSpikes(includeLoads: true);

    /// <summary>The spikes that were not scene loads: hitches in play.</summary>
    public int SpikesOutsideSceneLoads => CountSpikes(includeLoads: false);

    private int CountSpikes(bool includeLoads)
    {
        var (start, n) = Measured();
        if (n == 0) return 0;
        double limit = SpikeThreshold(FrameMilliseconds.Median);
        int spikes = 0;
        for (int i = 0; i < n; i++)
        {
            int s = Slot(start + i);
            if (frameMs[s] > limit && (includeLoads || !loading[s])) spikes++;
        }
        return spikes;
    }

    /// <summary>The summary for the report (made once at the end of a run, so it may allocate).</summary>
    public object Summary()
    {
        var (start, n) = Measured();
        var firstFrames = new { frameMs = firstFrameMs.Take(Math.Min(Frames, FirstFramesKept)).Select(Round).ToArray(), presentMs = firstPresentMs.Take(Math.Min(Frames, FirstFramesKept)).Select(Round).ToArray() };
        if (n == 0) return new { frames = Frames, measuredFrames = 0, firstFrames };
        var frame = FrameMilliseconds;
        var draw = Spread(drawMs);
        var interval = Spread(intervalMs);
        double limit = SpikeThreshold(frame.Median);
        long allocSum = 0, allocMax = 0;
        int framesAllocating = 0;
        var present = Spread(presentMs);
        var spikes = new List<(int Frame, double Ms, double DrawMs, double PresentMs, long Bytes, bool Load)>();
        var loads = new List<object>();
        for (int i = 0; i < n; i++)
        {
            int s = Slot(start + i);
            allocSum += allocated[s];
            allocMax = Math.Max(allocMax, allocated[s]);
            if (allocated[s] > 0) framesAllocating++;
            if (frameMs[s] > limit) spikes.Add((frameNumber[s], frameMs[s], drawMs[s], presentMs[s], allocated[s], loading[s]));
            if (loading[s]) loads.Add(new { frame = frameNumber[s], frameMs = Math.Round(frameMs[s], 3), drawMs = Math.Round(drawMs[s], 3), allocatedBytes = allocated[s] });
        }
        var worst = spikes.OrderByDescending(x => x.Ms).Take(WorstKept)
            .Select(x => new { frame = x.Frame, frameMs = Math.Round(x.Ms, 3), drawMs = Math.Round(x.DrawMs, 3), presentMs = Math.Round(x.PresentMs, 3), allocatedBytes = x.Bytes, sceneLoad = x.Load })
            .ToArray();
        return new
        {
            frames = Frames,
            measuredFrames = n,
            firstFrames,
            frameMs = new { median = Round(frame.Median), p95 = Round(frame.P95), max = Round(frame.Max) },
            renderMs = new { median = Round(draw.Median), p95 = Round(draw.P95), max = Round(draw.Max) },
            presentMs = new { median = Round(present.Median), p95 = Round(present.P95), max = Round(present.Max) },
            frameIntervalMs = new { median = Round(interval.Median), p95 = Round(interval.P95), max = Round(interval.Max) },
            spikes = new { factor = SpikeFactor, budgetMs = SpikeBudgetMilliseconds, thresholdMs = Round(limit), count = spikes.Count, outsideSceneLoads = spikes.Count(x => !x.Load), worst },
            sceneLoadFrames = loads,
            allocatedBytesPerFrame = new { mean = (double)allocSum / n, max = allocMax, framesAllocating },
            renderAllocatedBytesAfterWarmUp = RenderAllocatedBytesAfterWarmUp,
        };
    }

    /// <summary>Where the measured frames begin in the ring and how many there are.</summary>
    private (int Start, int Count) Measured()
    {
        int kept = Math.Min(Frames, Capacity);
        int first = Frames - kept; // frame index (0-based) of the oldest kept sample
        int skip = Math.Max(0, WarmUpFrames - first);
        if (kept - skip <= 0) return (0, 0);
        return (first + skip, kept - skip);
    }

    private static int Slot(int frameIndex) => frameIndex & (Capacity - 1);

    private (double Median, double P95, double Max) Spread(double[] ring)
    {
        var (start, n) = Measured();
        if (n == 0) return (0, 0, 0);
        var sorted = new double[n];
        for (int i = 0; i < n; i++) sorted[i] = ring[Slot(start + i)];
        Array.Sort(sorted);
        return (Percentile(sorted, 0.5), Percentile(sorted, 0.95), sorted[^1]);
    }

    private static double Percentile(double[] sorted, double p) =>
        sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];

    private static double Round(double v) => Math.Round(v, 4);
}
