using System.Text.Json;
using Drenvik.Tests.Faults;

namespace Drenvik.Tests.Window;

/// <summary>
/// The real program in a window under Xvfb runs on the same switches as a headless run: the analytics
/// file is written, the forced advertisement outcome holds, and a finished card closes itself only when
/// the autopilot plays.
/// </summary>
public sealed class WindowRunContextTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "drenvik-window-context-" + Guid.NewGuid().ToString("N"));

    public void Dispose() { try { Directory.Delete(dataDir, true); } catch (IOException) { } }

    private (int Code, JsonElement Report, string Output) RunWindow(string folder, params string[] args)
    {
        var data = Path.Combine(dataDir, folder);
        var report = Path.Combine(data, "report.json");
        var all = new List<string>(args) { "--data-dir", data, "--report", report };
        using var child = ProgramProcess.Start(all, program: XvfbFactAttribute.XvfbRun, programArguments: new[] { "-a", "-s", "-screen 0 1280x1024x24" });
        int code = child.WaitForExit(150);
        string output = child.Error + child.Output;
        Assert.True(File.Exists(report), $"no report (exit {code}):\n{output}");
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        return (code, doc.RootElement.Clone(), output);
    }

    [XvfbFact]
    public void A_window_level_of_autopilot_writes_analytics_and_keeps_the_forced_no_fill()
    {
        var (code, report, output) = RunWindow("autoplay", "--autoplay", "--levels", "1", "--ads", "nofill");
        Assert.True(code == 0, $"exit {code}:\n{output}");

        var analytics = Path.Combine(dataDir, "autoplay", "analytics.jsonl");
        Assert.True(File.Exists(analytics), "the window run wrote no analytics file");
        var names = File.ReadAllLines(analytics).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()).ToList();
        Assert.Contains("level_start", names);
        Assert.Contains("level_finish", names);

        var ads = report.GetProperty("advertising");
        Assert.Equal("NoFill", ads.GetProperty("forcedOutcome").GetString());
        Assert.True(ads.GetProperty("cardsCloseThemselves").GetBoolean());
        var units = ads.GetProperty("units").EnumerateArray().ToList();
        var banner = units.Single(u => u.GetProperty("format").GetString() == "Banner");
        Assert.True(banner.GetProperty("Loads").GetInt32() > 0, "the banner was never asked for");
        // No unit ever filled, so no banner was shown and no card was offered.
        Assert.All(units, u => Assert.Equal(0, u.GetProperty("Fills").GetInt32()));
        Assert.All(units, u => Assert.Equal(0, u.GetProperty("Shows").GetInt32()));
    }

    [XvfbFact]
    public void A_window_run_a_person_plays_leaves_finished_cards_open_until_closed()
    {
        var (code, report, output) = RunWindow("attended", "--frames", "60", "--ads", "fill");
        Assert.True(code == 0, $"exit {code}:\n{output}");
        var ads = report.GetProperty("advertising");
        Assert.Equal("Fill", ads.GetProperty("forcedOutcome").GetString());
        Assert.False(ads.GetProperty("cardsCloseThemselves").GetBoolean());
    }
}
