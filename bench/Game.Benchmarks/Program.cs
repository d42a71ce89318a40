using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Running;
using Game.Benchmarks;

// Benchmarks: dotnet run -c Release --project bench/Game.Benchmarks -- --filter '*'
// A quick check without BenchmarkDotNet: dotnet run -c Release --project bench/Game.Benchmarks -- --smoke [segments...]
// What a level draws, for the bare window: ... -- --capture-draws FILE [LEVEL]
Engine.Core.Log.Enabled = false;
if (args.Length > 1 && args[0] == "--capture-draws")
{
    CaptureDraws.Run(args[1], args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 3);
    return 0;
}
if (args.Length > 1 && args[0] == "--stages")
{
    StageProfile.Run(int.Parse(args[1], CultureInfo.InvariantCulture), args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 6000);
    return 0;
}
if (args.Length > 0 && args[0] == "--smoke")
{
    var segments = args.Length > 1 ? args[1..].Select(a => int.Parse(a, CultureInfo.InvariantCulture)).ToArray() : new[] { 10, 30, 60, 120 };
    bool steady = true;
    foreach (int n in segments) steady &= Smoke.SteadyPlay(n);
    Smoke.LevelLoad();
    // Steady play allocating is a fault, not a figure: the check fails.
    if (!steady) Console.WriteLine("steady play allocated outside Jitter2's own pools");
    return steady ? 0 : 1;
}
BenchmarkSwitcher.FromAssembly(typeof(SteadyFrameBenchmark).Assembly).Run(args);
return 0;
