/*
 * Prints quick timings of steady play and of level loading, each after a warm-up. SteadyPlay
 * measures the game's frames first and then lets BareSteps drive the same world, an order that
 * matters because BareSteps changes that world's settings. LevelLoad runs on a game instance of
 * its own. Samples are sorted before printing, so medians and percentiles are read by index.
 */
using System.Diagnostics;
using Engine.Physics;

namespace Game.Benchmarks;

/// <summary>
/// The quick check: single frames timed one by one (median, mean, allocation), where the time goes
/// (fixed steps, of which the physics step and Jitter2's own step, update to tubes, layout and render),
/// and bare Jitter2 on the same world in five-step cycles.
/// </summary>
internal static class Smoke
{
    private const int Frames = 6000;

    public static void SteadyPlay(int segments)
    {
        using var play = SteadyFrameBenchmark.Warm(segments);
        var world = play.World;
        // Fetched once and read after each frame in the loop, which relies on the runtime
        // refilling this same object rather than replacing it.
        var last = play.Host.Runtime.LastFrame;
        var total = new double[Frames];
        double fixedSum = 0, updateSum = 0, renderSum = 0;
        // The world's counters run on from the warm-up, so their starting values are kept and only
        // the differences are reported.
        long stepTicks = world.StepTicks, solverTicks = world.SolverTicks;
        int restarts = play.Restarts, replacements = play.Replacements;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long solverBytes = world.SolverAllocatedBytes;
        int allocating = 0;
        var allocatingAt = new List<string>(16);
        for (int i = 0; i < Frames; i++)
        {
            long frameBytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            play.Frame();
            total[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            frameBytes = GC.GetAllocatedBytesForCurrentThread() - frameBytes;
            // The increment happens for each allocating frame, but only the first eight are
            // described, which keeps the printed line short.
            if (frameBytes > 0 && ++allocating <= 8) allocatingAt.Add($"{play.Host.Runtime.Time.UnscaledTime:F1} s: {frameBytes} B");
            fixedSum += last.FixedSeconds;
            updateSum += last.UpdateSeconds;
            renderSum += last.RenderSeconds;
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        solverBytes = world.SolverAllocatedBytes - solverBytes;
        double step = Ms(world.StepTicks - stepTicks) / Frames, solver = Ms(world.SolverTicks - solverTicks) / Frames;
        // With 6000 sorted samples the median is read at index 3000 and the 95th percentile at
        // index 5700.
        Array.Sort(total);
        Console.WriteLine($"{segments,3} segments, whole frame: median {total[Frames / 2] * 1000:F1} µs, mean {total.Average() * 1000:F1} µs, p95 {total[(int)(Frames * 0.95)] * 1000:F1} µs, "
            + $"{(double)bytes / Frames:F1} B/frame ({(double)solverBytes / Frames:F1} of them inside Jitter2), {allocating} frames allocating");
        if (allocating > 0) Console.WriteLine("      allocating frames at " + string.Join(", ", allocatingAt));
        Console.WriteLine($"      per frame: fixed steps {fixedSum * 1e6 / Frames:F1} µs (physics step {step * 1000:F1}, Jitter2 {solver * 1000:F1}), "
            + $"update..tubes {updateSum * 1e6 / Frames:F1} µs, layout+render {renderSum * 1e6 / Frames:F1} µs; "
            + $"{play.Restarts - restarts} restarts, {play.Replacements - replacements} moves back, head at z {play.Cable.CurrentZPosition():F1}");

        // Creating this replaces the world's gravity, damping and narrow-phase filter, so the
        // game's frames must all be measured before it. The 600 steps that follow let the world
        // settle under the new settings.
        var bare = new BareSteps(play);
        for (int i = 0; i < 600; i++) bare.StepOnce();
        int cycles = Frames / SteadyFrameBenchmark.FramesPerCycle;
        var cycle = new double[cycles];
        bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int c = 0; c < cycles; c++)
        {
            long start = Stopwatch.GetTimestamp();
            for (int s = 0; s < SteadyFrameBenchmark.StepsPerCycle; s++) bare.StepOnce();
            // Five steps cover the same 0.1 s as six frames, so the cycle's time is divided by
            // six: 0.6 ms for a cycle counts as 0.1 ms per frame, directly comparable with the
            // whole-frame figures.
            cycle[c] = Stopwatch.GetElapsedTime(start).TotalMilliseconds / SteadyFrameBenchmark.FramesPerCycle;
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Array.Sort(cycle);
        Console.WriteLine($"      bare Jitter2, per frame (5 steps / 6 frames): median {cycle[cycles / 2] * 1000:F1} µs, mean {cycle.Average() * 1000:F1} µs, "
            + $"{(double)bytes / Frames:F1} B/frame; whole / bare (means) {total.Average() / cycle.Average():F2}; head at z {bare.HeadPosition.Z:F1}");
    }

    public static void LevelLoad()
    {
        using var load = new LevelLoad();
        // Five untimed loads keep first-time costs such as JIT compilation out of the samples.
        for (int i = 0; i < 5; i++) load.LoadOnce();
        const int loads = 30;
        var ms = new double[loads];
        for (int i = 0; i < loads; i++)
        {
            long start = Stopwatch.GetTimestamp();
            load.LoadOnce();
            ms[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        // Ascending order makes the last sample the maximum and index 15 of 30 the upper of the
        // two middle ones.
        Array.Sort(ms);
        Console.WriteLine($"generated level 40, request to first frame: median {ms[loads / 2]:F2} ms, mean {ms.Average():F2} ms, max {ms[^1]:F2} ms");
    }

    /// <summary>
    /// Takes raw Stopwatch ticks, whose length depends on the machine: at 10,000,000 per second,
    /// 25,000 ticks give 2.5 ms.
    /// </summary>
    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
