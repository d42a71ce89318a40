using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench/Packages.Benchmarks -- --filter '*'
BenchmarkSwitcher.FromAssembly(typeof(Packages.Benchmarks.PackageBenchmarks).Assembly).Run(args);
