/*
 * Runs RenderShowcase in a DesktopHost window and prints figures from the run as plain text lines.
 * Main reads the arguments into locals, passes them to the host as options and waits in Run(); the
 * button's place and the statistics are read only after that. The exit code is the host's, or 2
 * for an unknown argument, in which case no host is created.
 */
using System.Globalization;
using Engine.Hosting;
using Engine.Rendering.Raylib;

namespace Engine.RenderDemo;

/// <summary>
/// Opens the render showcase in a window: <c>[--frames N] [--screenshot FILE] [--size WxH] [--fixed-dt S]</c>.
/// After the run it prints where the play button was laid out and the steady-state drawing allocations.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int? frames = null;
        string? screenshot = null;
        int width = 540, height = 960;
        double? fixedDt = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // A switch given last, without its value, fails the guard and is reported as
                // unknown; ++i steps over the value so the loop does not read it as a switch.
                case "--frames" when i + 1 < args.Length: frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--screenshot" when i + 1 < args.Length: screenshot = Path.GetFullPath(args[++i]); break;
                case "--fixed-dt" when i + 1 < args.Length: fixedDt = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--size" when i + 1 < args.Length:
                    // "640x480" gives 640 and 480; the separator is a lower-case x, and a value
                    // without one throws at parts[1].
                    var parts = args[++i].Split('x');
                    width = int.Parse(parts[0], CultureInfo.InvariantCulture);
                    height = int.Parse(parts[1], CultureInfo.InvariantCulture);
                    break;
                default:
                    Console.Error.WriteLine($"Unknown argument '{args[i]}'. Use --frames N, --screenshot FILE, --size WxH, --fixed-dt S.");
                    return 2;
            }
        }
        var showcase = new RenderShowcase();
        var context = new HostContext
        {
            DataDirectory = Path.Combine(Path.GetTempPath(), "drenvik-render-demo"),
            ContentDirectory = AppPaths.DefaultContentDirectory(),
        };
        var host = new DesktopHost(showcase, context, new DesktopHostOptions
        {
            Width = width, Height = height, Frames = frames, ScreenshotPath = screenshot, FixedFrameTime = fixedDt, Title = "Drenvik render showcase",
        });
        int code = host.Run();
        // Without a play button the layout line is left out and the statistics still follow.
        if (showcase.PlayButton is { } play)
        {
            var r = play.ScreenRect;
            Console.WriteLine(FormattableString.Invariant($"layout play-button {r.X:0.#} {r.Y:0.#} {r.Width:0.#} {r.Height:0.#}"));
        }
        var s = host.Stats;
        // The maximum is kept in seconds and scaled here, so 0.0125 prints as 12.5; the invariant
        // culture keeps the decimal point on every machine.
        Console.WriteLine(FormattableString.Invariant($"frames {s.Frames} render-ms-avg {s.AverageRenderMilliseconds:0.###} render-ms-max {s.MaxRenderSeconds * 1000:0.###} render-alloc-bytes {s.RenderAllocatedBytesAfterWarmUp}"));
        return code;
    }
}
