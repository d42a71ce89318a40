/*
 * Checks what a start leaves behind, whether it succeeds or fails. The first test feeds
 * StartupMessages and FileLogSink directly; the others run the program as a child process and
 * judge it by its exit code, log, report or screenshot. Each test has its own temporary root, made
 * in the constructor, with the child's data folder beneath it. The class belongs to the window
 * collection, so it does not run in parallel with other classes of that collection.
 */
using System.Text.Json;
using Drenvik.Desktop;
using Drenvik.Tests.Faults;
using Drenvik.Tests.Window;
using Engine.Tests.Rendering;

namespace Drenvik.Tests.Release;

/// <summary>
/// What a player who started the game from the desktop gets when it cannot start: everything the program said is
/// in the log, and the reason is shown in a window of its own; and every place that names the build names one version.
/// </summary>
[Collection(ChildProcessCollections.Window)]
public sealed class StartupErrorTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "drenvik-startup-error-" + Guid.NewGuid().ToString("N"));

    public StartupErrorTests() => Directory.CreateDirectory(root);

    public void Dispose() { try { Directory.Delete(root, true); } catch (IOException) { } }

    [Fact]
    public void What_was_said_before_the_log_opened_reaches_it_first_and_the_terminal_gets_everything()
    {
        var terminal = new StringWriter();
        var said = new StartupMessages(terminal);
        said.WriteLine("drenvik: the data folder is slow");
        // A line counts only once its end arrives, so these two writes make one message, and the
        // carriage return does not stay in it.
        said.Write("drenvik: half a line");
        said.Write(", then its end\r\n");
        var path = Path.Combine(root, "drenvik.log");
        using (var log = FileLogSink.TryOpen(path)!)
        {
            // Handing over the log passes on the lines said so far, ahead of the next one. Setting
            // it to null ends that, and later lines reach only the terminal and Lines.
            said.Log = log;
            said.WriteLine("drenvik: said once the log was open");
            said.Log = null;
            said.WriteLine("drenvik: said after the log was let go");
        }

        var lines = File.ReadAllLines(path);
        // The log's first line is its own start line, so the messages are counted from the second.
        Assert.Contains($"start: drenvik {BuildInfo.Version}", lines[0]);
        // Cuts each line after its "drenvik: " mark, so whatever the log writes in front of the
        // message is not compared.
        Assert.Equal(new[] { "the data folder is slow", "half a line, then its end", "said once the log was open" },
            lines.Skip(1).Select(l => l[(l.IndexOf("drenvik: ", StringComparison.Ordinal) + "drenvik: ".Length)..]));
        // Four lines from five calls, as the two halves count once. The log holds three of them,
        // since the last was said after it was let go.
        Assert.Equal(4, said.Lines.Count);
        foreach (var line in said.Lines) Assert.Contains(line, terminal.ToString());
    }

    [Fact]
    public void The_version_printed_is_the_one_in_the_report_and_the_log()
    {
        var version = ProgramProcess.Run(60, "--version");
        Assert.Equal(0, version.ExitCode);
        var printed = version.Output.Trim();
        Assert.Equal(BuildInfo.Version, printed);
        // The build's own name for itself, not the SDK's commit suffix.
        Assert.DoesNotContain("+", printed);

        var data = Path.Combine(root, "data");
        var report = Path.Combine(root, "report.json");
        // A short headless run is enough to produce both the report and the log that must repeat
        // the printed version.
        var run = ProgramProcess.Run(120, "--headless", "--frames", "5", "--data-dir", data, "--report", report);
        Assert.True(run.ExitCode == 0, run.Error);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(printed, doc.RootElement.GetProperty("version").GetString());
        Assert.EndsWith($"start: drenvik {printed}, {System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier}",
            File.ReadLines(Path.Combine(data, "drenvik.log")).First());
    }

    // raylib, asked for a window where it cannot make one, went on regardless and crashed (exit 139, nothing said).
    [Theory]
    [InlineData("no display", "there is no display")]
    [InlineData("an X server without GLX", "no OpenGL")]
    public void A_window_that_cannot_open_ends_the_start_with_its_reason_instead_of_a_crash(string where, string reason)
    {
        if (!OperatingSystem.IsLinux()) return;
        // The case's label also picks the route: the text GLX in it selects the private X server,
        // so rewording the label changes what is tested.
        bool ownServer = where.Contains("GLX");
        // Without xvfb-run on the machine this case returns unchecked.
        if (ownServer && TestDisplay.XvfbRun is null) return;
        var data = Path.Combine(root, "data");
        var args = new[] { "--frames", "5", "--data-dir", data };
        // Either the program runs under xvfb-run, on a free display whose server has GLX switched
        // off, or it is started with null given for both display variables.
        using var child = ownServer
            ? ProgramProcess.Start(args, program: TestDisplay.XvfbRun, programArguments: new[] { "-a", "-s", "-screen 0 640x480x24 -extension GLX" })
            : ProgramProcess.Start(args, new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        int code = child.WaitForExit(120);

        // A crash would end with another code, such as 139, and fail here with the child's error
        // output in the message.
        Assert.True(code == (int)ExitCode.CannotStart, $"{where}: exit {code}:\n{child.Error}");
        var log = File.ReadAllText(Path.Combine(data, "drenvik.log"));
        Assert.Contains(reason, log);
        Assert.Contains("no window could be opened", log);
    }

    [XvfbFact]
    public void Broken_content_is_shown_in_a_window_with_the_log_path()
    {
        var source = Path.Combine(AppContext.BaseDirectory, "Content");
        var content = Path.Combine(root, "content");
        // The content is copied so that one scene can be spoiled without touching what other tests
        // use.
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(content, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        // Replaces a good scene with one entry whose template does not exist. The log must name
        // file, entry and template, counting entries from 1.
        File.WriteAllText(Path.Combine(content, "Scenes", "Level2.json"), """{ "objects": [ { "template": "NoSuchPiece" } ] }""");
        var data = Path.Combine(root, "data");
        var shot = Path.Combine(root, "error.png");

        // As when no terminal is there; --frames ends the window's wait for a click, its last frame saved.
        using var child = ProgramProcess.StartInWindow(new[] { "--frames", "15", "--screenshot", shot, "--content-dir", content, "--data-dir", data },
            new Dictionary<string, string?> { [ErrorWindow.Variable] = "1" });
        int code = child.WaitForExit(120);

        Assert.Equal((int)ExitCode.CannotStart, code);
        var log = File.ReadAllText(Path.Combine(data, "drenvik.log"));
        Assert.Contains("Scenes/Level2.json, entry #1 (NoSuchPiece)", log);
        Assert.Contains("nothing was started", log);
        // No save file may appear: the content has to be refused before play begins.
        Assert.False(File.Exists(Path.Combine(data, "save.json")), "the game ran on broken content");
        Assert.True(File.Exists(shot), $"the error window saved no picture:\n{child.Error}");
        var png = PngImage.Load(shot);
        Assert.Equal(640, png.Width);
        // Paper, ink and the accent bar: a window that drew its text, not a blank one.
        var colours = new HashSet<(byte, byte, byte)>();
        // Every third pixel both ways is enough, about a ninth of the picture. Three flat colours
        // would count as 3; passing 20 takes the blended shades that drawn text brings.
        for (int y = 0; y < png.Height; y += 3)
            for (int x = 0; x < png.Width; x += 3) colours.Add(png[x, y]);
        Assert.True(colours.Count > 20, $"the error window looks blank ({colours.Count} colours)");
        // Three pixels in from the left at half height lies on the accent bar, so its exact colour
        // is expected there.
        Assert.Equal((232, 93, 48), png[3, png.Height / 2]);
    }
}
