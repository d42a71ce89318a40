using BenchmarkDotNet.Attributes;

namespace Game.Benchmarks;

/// <summary>
/// Steady play of the real game with a cable of <see cref="Segments"/> segments: a whole headless frame
/// at 1/60 s against bare Jitter2 stepping the same world. Frames of 1/60 s with 0.02 s fixed steps run
/// five steps in every six frames, so each invocation is six frames on the game's side and five steps
/// on the bare side, both reported per frame.
/// </summary>
[MemoryDiagnoser]
public class SteadyFrameBenchmark
{
    public const int FramesPerCycle = 6;
    public const int StepsPerCycle = 5;

    private SteadyPlay play = null!;
    private BareSteps? bare;

    [Params(10, 30, 60, 120)]
    public int Segments { get; set; }

    [GlobalSetup(Target = nameof(WholeFrame))]
    public void SetupWholeFrame() => play = Warm(Segments);

    [GlobalSetup(Target = nameof(BareJitter2))]
    public void SetupBare()
    {
        play = Warm(Segments);
        bare = new BareSteps(play);
        for (int i = 0; i < 600; i++) bare.StepOnce();
    }

    /// <summary>
    /// A run in steady play: past start-up (the advertisement network's first loads), past Jitter2's pool
    /// growth, and past the runtime's recompiling of hot code. 25 s of game time pass in well under a
    /// second, before tiered compilation has finished: the first length a process measured used to run
    /// half-optimised code, which made the 10-segment figure (always measured first) about twice too dear.
    /// </summary>
    internal static SteadyPlay Warm(int segments)
    {
        var play = new SteadyPlay(segments);
        play.Frames(25 * 60);
        JitQuiet.Wait(() => play.Frames(60));
        return play;
    }

    [GlobalCleanup]
    public void Cleanup() => play.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = FramesPerCycle)]
    public void BareJitter2()
    {
        for (int i = 0; i < StepsPerCycle; i++) bare!.StepOnce();
    }

    [Benchmark(OperationsPerInvoke = FramesPerCycle)]
    public void WholeFrame()
    {
        for (int i = 0; i < FramesPerCycle; i++) play.Frame();
    }
}
