using System.Diagnostics;
using Engine.Physics;

namespace Game.Benchmarks;

/// <summary>
/// The quick check: the whole game and bare Jitter2 on the same world, side by side in one process, in
/// alternating blocks (a block of whole frames, then the same world stepped bare for as long), so both
/// see the same machine load; each pair of blocks gives a ratio and the median of those is the figure.
/// Whole frames are timed one by one (median, mean, p95, allocation) with where the time goes (fixed
/// steps, of which the physics step and Jitter2's own step, the update stage, layout and render).
/// </summary>
internal static class Smoke
{
    private const int Pairs = 7;
    private const int FramesPerBlock = 900;
    private const int CyclesPerBlock = FramesPerBlock / SteadyFrameBenchmark.FramesPerCycle;

    // Frames run untimed after the world comes back from bare steps: the contact pairs the bare steps made
    // and broke are told as enters and exits, once.
    private const int SettleFrames = 30;

    /// <summary>Measures one cable length; false when a frame of steady play allocated outside Jitter2's own pools.</summary>
    public static bool SteadyPlay(int segments)
    {
        using var play = SteadyFrameBenchmark.Warm(segments);
        var world = play.World;
        var last = play.Host.Runtime.LastFrame;
        var bare = new BareSteps(play);
        for (int i = 0; i < 600; i++) bare.StepOnce();
        JitQuiet.Wait(() => { for (int i = 0; i < 50; i++) bare.StepOnce(); }, quietSeconds: 0.5);
        bare.Leave();

        var total = new List<double>(Pairs * FramesPerBlock);
        var cycles = new List<double>(Pairs * CyclesPerBlock);
        var ratios = new double[Pairs];
        double fixedSum = 0, updateSum = 0, renderSum = 0;
        long stepTicks = 0, solverTicks = 0, bytes = 0, solverBytes = 0, bareBytes = 0;
        int restarts = play.Restarts, replacements = play.Replacements, allocating = 0;
        var allocatingAt = new List<string>(8);
        for (int pair = 0; pair < Pairs; pair++)
        {
            play.Frames(SettleFrames);
            long steps = world.StepTicks, solver = world.SolverTicks, inSolver = world.SolverAllocatedBytes;
            double game = 0;
            for (int i = 0; i < FramesPerBlock; i++)
            {
                long frameBytes = GC.GetAllocatedBytesForCurrentThread(), frameSolver = world.SolverAllocatedBytes;
                long start = Stopwatch.GetTimestamp();
                play.Frame();
                double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                frameBytes = GC.GetAllocatedBytesForCurrentThread() - frameBytes;
                if (frameBytes - (world.SolverAllocatedBytes - frameSolver) > 0 && ++allocating <= 8)
                    allocatingAt.Add($"{play.Host.Runtime.Time.UnscaledTime:F1} s: {frameBytes} B");
                bytes += frameBytes;
                total.Add(ms);
                game += ms;
                fixedSum += last.FixedSeconds;
                updateSum += last.UpdateSeconds;
                renderSum += last.RenderSeconds;
            }
            stepTicks += world.StepTicks - steps;
            solverTicks += world.SolverTicks - solver;
            solverBytes += world.SolverAllocatedBytes - inSolver;

            bare.Enter();
            double bareMs = 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int c = 0; c < CyclesPerBlock; c++)
            {
                long start = Stopwatch.GetTimestamp();
                for (int s = 0; s < SteadyFrameBenchmark.StepsPerCycle; s++) bare.StepOnce();
                double perFrame = Stopwatch.GetElapsedTime(start).TotalMilliseconds / SteadyFrameBenchmark.FramesPerCycle;
                cycles.Add(perFrame);
                bareMs += perFrame;
            }
            bareBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            bare.Leave();
            ratios[pair] = (game / FramesPerBlock) / (bareMs / CyclesPerBlock);
        }

        int frames = total.Count;
        total.Sort();
        cycles.Sort();
        Array.Sort(ratios);
        Console.WriteLine($"{segments,3} segments, whole frame: median {total[frames / 2] * 1000:F1} µs, mean {total.Average() * 1000:F1} µs, p95 {total[(int)(frames * 0.95)] * 1000:F1} µs, "
            + $"{(double)bytes / frames:F1} B/frame ({(double)solverBytes / frames:F1} of them inside Jitter2), {allocating} frames allocating outside it");
        if (allocating > 0) Console.WriteLine("      allocating frames at " + string.Join(", ", allocatingAt));
        Console.WriteLine($"      per frame: fixed steps {fixedSum * 1e6 / frames:F1} µs (physics step {Us(stepTicks) / frames:F1}, Jitter2 {Us(solverTicks) / frames:F1}), "
            + $"update..tubes {updateSum * 1e6 / frames:F1} µs, layout+render {renderSum * 1e6 / frames:F1} µs; "
            + $"{play.Restarts - restarts} restarts, {play.Replacements - replacements} moves back");
        Console.WriteLine($"      bare Jitter2, per frame (5 steps / 6 frames): median {cycles[cycles.Count / 2] * 1000:F1} µs, mean {cycles.Average() * 1000:F1} µs, "
            + $"{(double)bareBytes / frames:F1} B/frame");
        Console.WriteLine($"      whole / bare, {Pairs} pairs of blocks side by side: median {ratios[Pairs / 2]:F2} ({ratios[0]:F2}-{ratios[^1]:F2})");
        return allocating == 0;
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

    private static double Us(long ticks) => ticks * 1e6 / Stopwatch.Frequency;
}
