using System.Diagnostics;
using System.Reflection;
using Engine.Physics;

namespace Game.Benchmarks;

/// <summary>
/// Where a steady-play frame goes: every frame-stage handler of the run timed on its own (the physics step,
/// of it Jitter2's step, the tubes, the UI...), and the update stage (Start, Update, routines, tweens,
/// late updates, tubes) as the runtime times it, then Jitter2's own stages in play against the bare steps
/// (with how much of its world was awake and how many pairs its broad phase kept). It reaches the
/// runtime's stage handlers by reflection, so it is a profiling tool, not a benchmark.
/// </summary>
internal static class StageProfile
{
    public static void Run(int segments, int frames = 6000)
    {
        using var play = SteadyFrameBenchmark.Warm(segments);
        var runtime = play.Host.Runtime;
        var field = typeof(Runtime).GetField("stageHandlers", BindingFlags.NonPublic | BindingFlags.Instance)
            ?? throw new InvalidOperationException("The runtime keeps its stage handlers elsewhere now.");
        var handlers = (Action[])field.GetValue(runtime)!;
        var timed = new List<(string Name, long[] Ticks, int Index, long[] Bytes)>();
        for (int s = 0; s < handlers.Length; s++)
        {
            var list = handlers[s].GetInvocationList().Cast<Action>().ToArray();
            var ticks = new long[list.Length];
            var bytes = new long[list.Length];
            for (int i = 0; i < list.Length; i++) timed.Add(($"{(FrameStage)s}: {list[i].Method.DeclaringType?.Name}.{list[i].Method.Name}", ticks, i, bytes));
            handlers[s] = () =>
            {
                for (int i = 0; i < list.Length; i++)
                {
                    long allocated = GC.GetAllocatedBytesForCurrentThread();
                    long start = Stopwatch.GetTimestamp();
                    list[i]();
                    ticks[i] += Stopwatch.GetTimestamp() - start;
                    bytes[i] += GC.GetAllocatedBytesForCurrentThread() - allocated;
                }
            };
        }
        var world = play.World;
        long solver = world.SolverTicks;
        double update = 0;
        long frameBytes = 0;
        var last = runtime.LastFrame;
        var inPlay = new JitterStages(world.Jitter);
        for (int i = 0; i < frames; i++)
        {
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            long steps = world.StepTicks;
            play.Frame();
            frameBytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
            update += last.UpdateSeconds;
            if (world.StepTicks != steps) inPlay.Add();
        }
        Console.WriteLine($"{segments} segments, µs per frame over {frames} frames:");
        long inHandlers = 0;
        foreach (var (name, ticks, index, bytes) in timed)
        {
            double us = ticks[index] * 1e6 / Stopwatch.Frequency / frames;
            inHandlers += bytes[index];
            if (us >= 0.1 || bytes[index] > 0) Console.WriteLine($"  {name,-60} {us,8:F2}  {bytes[index],8} B in all");
        }
        Console.WriteLine($"  {"bytes allocated outside stage handlers (updates, routines...)",-60} {frameBytes - inHandlers,17} B in all");
        Console.WriteLine($"  {"of the physics step, Jitter2's own step",-60} {(world.SolverTicks - solver) * 1e6 / Stopwatch.Frequency / frames,8:F2}");
        Console.WriteLine($"  {"update stage (Start, Update, routines, tweens, late, tubes)",-60} {update * 1e6 / frames,8:F2}");

        var bare = new BareSteps(play);
        for (int i = 0; i < 600; i++) bare.StepOnce();
        var bareStages = new JitterStages(world.Jitter);
        for (int i = 0; i < inPlay.Steps; i++)
        {
            bare.StepOnce();
            bareStages.Add();
        }
        Console.WriteLine($"  Jitter2's step by its own stages, µs per step ({inPlay.Steps} steps each): {"in play",10} {"bare",10}");
        for (int k = 0; k < JitterStages.Names.Length; k++)
            Console.WriteLine($"    {JitterStages.Names[k],-70} {inPlay.Mean(k),10:F2} {bareStages.Mean(k),10:F2}");
        Console.WriteLine($"    {"active bodies, contacts, constraints (mean)",-70} {inPlay.Counts,10} {bareStages.Counts,10}");
        Console.WriteLine($"    {"broad phase: potential pairs, proxies moved (mean), proxies",-70} {inPlay.BroadPhase,10} {bareStages.BroadPhase,10}");
    }
}
