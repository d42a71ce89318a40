/*
 * Chooses between two uses by the first argument: "window" hands the remaining arguments to
 * ShowcaseWindow and returns the host's exit code, while anything else goes unchanged to
 * BenchmarkDotNet and exits with 0.
 */
using System.Globalization;
using BenchmarkDotNet.Running;
using Engine.Hosting;
using Engine.Rendering.Raylib;
using Packages.Benchmarks;

// Benchmarks: dotnet run -c Release --project bench/Packages.Benchmarks -- --filter '*'
// The showcase window: dotnet run --project bench/Packages.Benchmarks -- window [--frames N] [--screenshot FILE]
if (args.Length > 0 && args[0] == "window") return ShowcaseWindow(args[1..]);
BenchmarkSwitcher.FromAssembly(typeof(PackageBenchmarks).Assembly).Run(args);
return 0;

static int ShowcaseWindow(string[] args)
{
    int? frames = null;
    string? screenshot = null;
    for (int i = 0; i < args.Length; i++)
    {
        switch (args[i])
        {
            // The guard needs a value to follow, so a trailing "--frames" falls through to the
            // unknown-argument message. ++i consumes the value; text that is not a number makes
            // int.Parse throw.
            case "--frames" when i + 1 < args.Length: frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
            case "--screenshot" when i + 1 < args.Length: screenshot = Path.GetFullPath(args[++i]); break;
            default:
                Console.Error.WriteLine($"Unknown argument '{args[i]}'. Use --frames N, --screenshot FILE.");
                return 2;
        }
    }
    var context = new HostContext
    {
        DataDirectory = Path.Combine(Path.GetTempPath(), "drenvik-package-showcase"),
        ContentDirectory = AppPaths.DefaultContentDirectory(),
    };
    // Giving --frames also switches on the scripted drag and a fixed 1/60 s step; --screenshot
    // alone changes neither.
    var host = new DesktopHost(new PackageShowcase(scripted: frames is not null), context, new DesktopHostOptions
    {
        Frames = frames, ScreenshotPath = screenshot, FixedFrameTime = frames is null ? null : 1.0 / 60.0, Title = "Drenvik packages",
    });
    return host.Run();
}
