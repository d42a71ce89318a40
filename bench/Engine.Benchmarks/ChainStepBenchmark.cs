using BenchmarkDotNet.Attributes;

namespace Engine.Benchmarks;

/// <summary>
/// One 0.02 s step of a 30-segment jointed chain resting on a box while its head is dragged round a circle,
/// through the engine's physics layer (a whole engine frame) and through bare Jitter2 set up the same way.
/// </summary>
[MemoryDiagnoser]
public class ChainStepBenchmark
{
    private BareJitterChain bare = null!;
    private LayerChain layer = null!;

    [GlobalSetup]
    public void Setup()
    {
        bare = new BareJitterChain();
        layer = new LayerChain();
        // Let both settle on the box and reach their steady dragged state.
        for (int i = 0; i < 500; i++)
        {
            bare.Step();
            layer.Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => bare.Dispose();

    [Benchmark(Baseline = true)]
    public void BareJitter2() => bare.Step();

    [Benchmark]
    public void EngineLayer() => layer.Frame();
}
