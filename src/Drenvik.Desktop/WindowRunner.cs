using Engine.Hosting;

namespace Drenvik.Desktop;

/// <summary>Runs the game in the desktop window.</summary>
public static class WindowRunner
{
    public static int Run(LaunchOptions options, HostContext context, TextWriter error)
    {
        error.WriteLine("drenvik: the window is not available in this build yet; use --headless.");
        return 4;
    }
}
