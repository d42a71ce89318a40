using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Packages.Splines;

namespace Packages.Benchmarks;

/// <summary>Per-frame cost of the packages in the game's heaviest steady state.</summary>
[MemoryDiagnoser]
public class PackageBenchmarks
{
    private HeadlessHost tweenHost = null!;
    private HeadlessHost tubeHost = null!;
    private TubeGenerator tube = null!;
    private SplineNode[] nodes = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        tweenHost = PackageScenes.Host();
        PackageScenes.TwoHundredTweens();
        tweenHost.RunFrames(120);

        tubeHost = PackageScenes.Host();
        (tube, nodes) = PackageScenes.Cable();
        tubeHost.RunFrames(10);
    }

    /// <summary>One in-place update of the 60-point, 8-sided tube after its points moved.</summary>
    [Benchmark]
    public int TubeInPlaceUpdate()
    {
        tubeHost.Runtime.MakeCurrent();
        PackageScenes.Wiggle(nodes, frame++);
        tube.Spline!.SetPointSize(frame % 60, 0.75f + 0.01f * (frame % 3));
        tube.BuildNow();
        return tube.InPlaceBuildCount;
    }

    /// <summary>A whole headless frame in which nodes drag 60 points and the tube follows.</summary>
    [Benchmark]
    public void FrameWithMovingCable()
    {
        tubeHost.Runtime.MakeCurrent();
        PackageScenes.Wiggle(nodes, frame++);
        tubeHost.RunFrame();
    }

    /// <summary>A whole headless frame advancing 200 running tweens.</summary>
    [Benchmark]
    public void FrameWith200Tweens() => tweenHost.RunFrame();
}
