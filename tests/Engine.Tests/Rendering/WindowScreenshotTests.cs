/*
 * Runs the render demo as a separate process in a real window and judges the screenshot it saves
 * and the text it prints. DemoProgram finds the built demo, and RunInWindow starts it through
 * TestDisplay and collects its output. The test then samples pixels of the PNG, using the printed
 * "layout play-button" line to know where to look, so the wording and field order of that line and
 * of the "frames" line matter here.
 */
using System.Diagnostics;
using System.Globalization;

namespace Engine.Tests.Rendering;

public class WindowScreenshotTests
{
    private static string DemoProgram()
    {
        // The demo program is built beside this test assembly's project (see the project reference).
        var config = new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name;
        // Four levels up from the output folder is the folder that holds both projects. The
        // configuration is this run's own, so a Release test starts the Release demo.
        var path = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "Engine.RenderDemo", "bin", config, "net10.0", "Engine.RenderDemo.dll"));
        Assert.True(File.Exists(path), $"The render demo was not built at {path}.");
        return path;
    }

    private static (int Code, string Output) RunInWindow(string[] arguments, int timeoutSeconds = 90)
    {
        var (program, wrap) = TestDisplay.Wrap("dotnet", DemoProgram());
        var psi = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in wrap) psi.ArgumentList.Add(a);
        // These must come after the wrapper's arguments, which end with the demo's path; placed
        // earlier they would go to env or xvfb-run.
        foreach (var a in arguments) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams are read before the wait, since a child that fills a pipe nobody empties
        // would block and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            // Under xvfb-run the demo and the display server are child processes, and killing the
            // parent alone could leave them running.
            p.Kill(entireProcessTree: true);
            Assert.Fail($"The window run did not finish within {timeoutSeconds} s.");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    [XvfbFact]
    public void Showcase_renders_lit_meshes_and_ui_where_the_layout_puts_them()
    {
        var file = Path.Combine(Path.GetTempPath(), $"drenvik-showcase-{Guid.NewGuid():N}.png");
        try
        {
            // 90 fixed frames of a sixtieth of a second make 1.5 s of demo time, however fast the
            // machine draws.
            var (code, output) = RunInWindow(new[] { "--frames", "90", "--fixed-dt", "0.0166667", "--screenshot", file });
            Assert.True(code == 0, $"exit code {code}: {output}");
            var png = PngImage.Load(file);
            Assert.Equal((540, 960), (png.Width, png.Height));

            // Not blank: many distinct colours (sky gradient, shaded meshes, UI, text).
            var colours = new HashSet<int>();
            // Every seventh pixel each way gives 78 x 138 = 10,764 samples, plenty to find 200
            // colours.
            for (int y = 0; y < png.Height; y += 7)
                for (int x = 0; x < png.Width; x += 7)
                {
                    var (r, g, b) = png[x, y];
                    colours.Add((r << 16) | (g << 8) | b);
                }
            Assert.True(colours.Count > 200, $"only {colours.Count} colours: the frame looks blank");

            // The play button is drawn in its orange where the layout says it is, and its label in white.
            var layout = output.Split('\n').First(l => l.StartsWith("layout play-button")).Split(' ');
            // After the two leading words come x, y, width and height, in screenshot pixels.
            float x0 = F(layout[2]), y0 = F(layout[3]), w = F(layout[4]), h = F(layout[5]);
            var (pr, pg, pb) = png[(int)(x0 + w * 0.12f), (int)(y0 + h / 2)];
            Assert.True(pr > 230 && pg is > 110 and < 160 && pb < 90, $"play button pixel is ({pr},{pg},{pb})");
            var (lr, lg, lb) = png[(int)(x0 + w / 2), (int)(y0 - 6)];
            Assert.False(lr > 230 && lg is > 110 and < 160 && lb < 90, "the button reaches above its laid-out rectangle");

            // Steady drawing allocates nothing.
            var stats = output.Split('\n').First(l => l.StartsWith("frames ")).Split(' ');
            Assert.Equal("0", stats[^1].Trim());
        }
        finally
        {
            // Runs after a failed assertion too; the file may be missing if the demo stopped
            // before saving it.
            if (File.Exists(file)) File.Delete(file);
        }
    }

    private static float F(string s) => float.Parse(s, CultureInfo.InvariantCulture);
}
