using BenchmarkDotNet.Attributes;

namespace Game.Benchmarks;

/// <summary>Generated level 40, from the load request to the end of the loaded scene's first frame.</summary>
[MemoryDiagnoser]
public class LevelLoadBenchmark
{
    private LevelLoad load = null!;

    [GlobalSetup]
    public void Setup()
    {
        load = new LevelLoad();
        for (int i = 0; i < 5; i++) load.LoadOnce();
    }

    [GlobalCleanup]
    public void Cleanup() => load.Dispose();

    [Benchmark]
    public void GeneratedLevel40() => load.LoadOnce();
}
