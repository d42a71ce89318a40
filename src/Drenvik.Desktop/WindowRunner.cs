using _Drenvik_;
using Engine.Hosting;
using Engine.Rendering.Raylib;

namespace Drenvik.Desktop;

/// <summary>Runs the game in the desktop window.</summary>
public static class WindowRunner
{
    public static int Run(LaunchOptions options, HostContext context, TextWriter error)
    {
        var game = new DrenvikGame();
        var host = new DesktopHost(Launcher.Hosted(game, options), context, new DesktopHostOptions
        {
            Width = options.Width,
            Height = options.Height,
            Frames = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
            FixedFrameTime = options.FixedDt,
        });
        var started = DateTime.UtcNow;
        int code = host.Run();
        if (code == 3) error.WriteLine("drenvik: no window could be opened (is there a display? try xvfb-run, or --headless).");
        if (options.ReportPath is not null && host.Runtime is not null)
        {
            var s = host.Stats;
            var stats = new
            {
                frames = s.Frames,
                averageFrameMs = Math.Round(s.AverageFrameMilliseconds, 4),
                maxFrameMs = Math.Round(s.MaxFrameSeconds * 1000, 4),
                averageRenderMs = Math.Round(s.AverageRenderMilliseconds, 4),
                maxRenderMs = Math.Round(s.MaxRenderSeconds * 1000, 4),
                renderAllocatedBytesAfterWarmUp = s.RenderAllocatedBytesAfterWarmUp,
            };
            Launcher.WriteReport(options.ReportPath, host.Runtime, game, stats, s.Frames, DateTime.UtcNow - started, error);
        }
        return code;
    }
}
