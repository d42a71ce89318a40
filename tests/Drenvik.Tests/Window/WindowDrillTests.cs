using Drenvik.Drills;
using System.Text.Json;
using Drenvik.Desktop;
using Drenvik.Tests.Faults;
using Engine.Tests.Rendering;

namespace Drenvik.Tests.Window;

/// <summary>
/// The real program in a window under Xvfb, the window drill driving it while the autopilot plays:
/// resized to the smallest size and to 4K, minimised and restored mid-level and under a rewarded
/// advertisement. With a window manager (openbox) the minimise is real; without one the drill takes
/// the host's minimised path directly.
/// </summary>
[Collection(ChildProcessCollections.Window)]
public sealed class WindowDrillTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "drenvik-window-drill-" + Guid.NewGuid().ToString("N"));

    public void Dispose() { try { Directory.Delete(dataDir, true); } catch (IOException) { } }

    [XvfbFact]
    public void Window_drill_passes_every_step_and_leaves_a_picture_of_each()
    {
        bool manager = XvfbFactAttribute.Openbox is not null;
        var xvfb = new List<string> { "-a", "-s", "-screen 0 1280x1024x24" };
        // The window manager starts beside the program in the same display and dies with it.
        if (manager) xvfb.AddRange(new[] { "sh", "-c", "openbox >/dev/null 2>&1 & exec \"$@\"", "sh" });
        using var child = ProgramProcess.Start(new[] { "--window-drill", "--data-dir", dataDir }, program: XvfbFactAttribute.XvfbRun, programArguments: xvfb);
        int code = child.WaitForExit(120);

        var verdictPath = Path.Combine(dataDir, WindowDrill.VerdictFileName);
        Assert.True(File.Exists(verdictPath), $"no verdict (exit {code}):\n{child.Error}\n{child.Output}");
        var verdictText = File.ReadAllText(verdictPath);
        using var verdict = JsonDocument.Parse(verdictText);
        var root = verdict.RootElement;
        Assert.True(root.GetProperty("passed").GetBoolean(), verdictText);
        Assert.True(code == 0, $"exit {code} with a passing verdict:\n{child.Error}");
        Assert.Equal(manager ? "real" : "routed", root.GetProperty("minimise").GetString());

        var steps = root.GetProperty("steps").EnumerateArray().ToList();
        var names = steps.Select(s => s.GetProperty("name").GetString()).ToList();
        Assert.Contains("resized to 200x200", names);
        Assert.Contains("resized to 3840x2160", names);
        Assert.Contains("minimised and restored mid-level", names);
        Assert.Contains("minimised and restored during the advertisement", names);
        Assert.Contains("advertisement finished and paid", names);
        foreach (var step in steps)
        {
            string name = step.GetProperty("name").GetString()!;
            var shot = step.GetProperty("screenshot").GetString();
            Assert.True(shot is not null && File.Exists(shot), $"step '{name}' left no screenshot");
            var png = PngImage.Load(shot!);
            Assert.Equal(step.GetProperty("facts").GetProperty("window").GetString(), $"{png.Width}x{png.Height}");
            Assert.True(DistinctColours(png) > 50, $"the screenshot of '{name}' looks blank");
        }
    }

    private static int DistinctColours(PngImage png)
    {
        var colours = new HashSet<int>();
        int stepX = Math.Max(1, png.Width / 64), stepY = Math.Max(1, png.Height / 64);
        for (int y = 0; y < png.Height; y += stepY)
            for (int x = 0; x < png.Width; x += stepX)
            {
                var (r, g, b) = png[x, y];
                colours.Add((r << 16) | (g << 8) | b);
            }
        return colours.Count;
    }
}
