namespace Engine.Tests.Rendering;

/// <summary>
/// Where window tests open their windows: the display they are given when DISPLAY is set (a desktop, or a CI
/// job's own Xvfb), else an Xvfb of their own on an automatic display that ends with the run.
/// </summary>
public static class TestDisplay
{
    public static string? XvfbRun { get; } = FindOnPath("xvfb-run");

    /// <summary>A display was given; the tests use it and start no server or window manager of their own there.</summary>
    public static bool Given => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static bool Available => Given || XvfbRun is not null;

    /// <summary>
    /// The program and its arguments that run <paramref name="command"/> (then whatever the caller appends) on
    /// that display: through <c>env</c> on a given one, under xvfb-run otherwise. On its own display the command
    /// sees OWN_DISPLAY=1, so a script starts a window manager only where it will end with the server.
    /// </summary>
    public static (string Program, string[] Arguments) Wrap(params string[] command) =>
        Given
            ? ("env", command)
            : (XvfbRun ?? throw new InvalidOperationException("no DISPLAY and no xvfb-run: the test should have been skipped"),
               new[] { "-a", "-s", "-screen 0 1280x1024x24", "env", "OWN_DISPLAY=1" }.Concat(command).ToArray());

    /// <summary>The full path of a program on PATH, or null when it is not installed.</summary>
    public static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }
}
