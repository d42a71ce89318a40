/*
 * Hands the arguments to BenchmarkDotNet, or with --smoke as the first one runs Setup, times both
 * chains through Measure and cleans up. Both paths use ChainStepBenchmark, so they time the same
 * step methods.
 */
using System.Diagnostics;
using BenchmarkDotNet.Running;
using Engine.Benchmarks;

if (args.Length > 0 && args[0] == "--smoke")
{
    // A quick check without BenchmarkDotNet: time and allocation per step of both chains.
    var bench = new ChainStepBenchmark();
    bench.Setup();
    Measure("bare Jitter2", bench.BareJitter2);
    Measure("engine layer", bench.EngineLayer);
    bench.Cleanup();
    return;
}

BenchmarkSwitcher.FromAssembly(typeof(ChainStepBenchmark).Assembly).Run(args);

static void Measure(string name, Action step)
{
    const int steps = 20000;
    // These 2000 untimed steps let the JIT compile the step before the clock and the byte counter
    // are read.
    for (int i = 0; i < 2000; i++) step();
    long bytes = GC.GetAllocatedBytesForCurrentThread();
    var watch = Stopwatch.StartNew();
    for (int i = 0; i < steps; i++) step();
    watch.Stop();
    bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
    Console.WriteLine($"{name}: {watch.Elapsed.TotalMilliseconds * 1000.0 / steps:F1} µs per step, {(double)bytes / steps:F1} B allocated per step");
}
