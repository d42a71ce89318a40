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
        // On its own display a window manager starts beside the program and dies with the server; a given
        // display keeps whatever manager it has, so either kind of minimise may be seen there.
        bool? manager = TestDisplay.Given ? null : XvfbFactAttribute.Openbox is not null;
        var command = manager == true ? new[] { "sh", "-c", "openbox >/dev/null 2>&1 & exec \"$@\"", "sh" } : Array.Empty<string>();
        using var child = ProgramProcess.StartInWindow(new[] { "--window-drill", "--data-dir", dataDir }, null, command);
        int code = child.WaitForExit(120);

        var verdictPath = Path.Combine(dataDir, WindowDrill.VerdictFileName);
        Assert.True(File.Exists(verdictPath), $"no verdict (exit {code}):\n{child.Error}\n{child.Output}");
        var verdictText = File.ReadAllText(verdictPath);
        using var verdict = JsonDocument.Parse(verdictText);
        var root = verdict.RootElement;
        Assert.True(root.GetProperty("passed").GetBoolean(), verdictText);
        Assert.True(code == 0, $"exit {code} with a passing verdict:\n{child.Error}");
        var minimise = root.GetProperty("minimise").GetString();
        if (manager is bool own) Assert.Equal(own ? "real" : "routed", minimise);
        else Assert.Contains(minimise, new[] { "real", "routed" });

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
