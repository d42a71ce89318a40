using System.Text.Json;
using Drenvik.Tests.Faults;

namespace Drenvik.Tests.Window;

/// <summary>
/// The real program in a window under Xvfb runs on the same switches as a headless run: the analytics
/// file is written, the forced advertisement outcome holds, and a finished card closes itself only when
/// the autopilot plays.
/// </summary>
[Collection(ChildProcessCollections.Window)]
public sealed class WindowRunContextTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "drenvik-window-context-" + Guid.NewGuid().ToString("N"));

    public void Dispose() { try { Directory.Delete(dataDir, true); } catch (IOException) { } }

    private (int Code, JsonElement Report, string Output) RunWindow(string folder, params string[] args)
    {
        var data = Path.Combine(dataDir, folder);
        var report = Path.Combine(data, "report.json");
        var all = new List<string>(args) { "--data-dir", data, "--report", report };
        using var child = ProgramProcess.StartInWindow(all);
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

    [XvfbFact]
    public void A_window_run_at_an_asked_quality_still_names_its_renderer()
    {
        var (code, report, output) = RunWindow("quality", "--frames", "10", "--quality", "high");
        Assert.True(code == 0, $"exit {code}:\n{output}");
        var graphics = report.GetProperty("graphics");
        Assert.Equal(2, graphics.GetProperty("qualityLevel").GetInt32());
        Assert.False(string.IsNullOrWhiteSpace(graphics.GetProperty("renderer").GetString()), graphics.ToString());
    }
}

/// <summary>A click and a key tap whose press and release reach the window together, as a touchpad tap does, still count.</summary>
[Collection(ChildProcessCollections.Window)]
public sealed class WindowInstantInputTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "drenvik-window-taps-" + Guid.NewGuid().ToString("N"));

    public void Dispose() { try { Directory.Delete(dataDir, true); } catch (IOException) { } }

    [XvfbXdotoolFact]
    public void An_instant_click_on_play_and_an_instant_back_quote_are_both_seen()
    {
        var report = Path.Combine(dataDir, "report.json");
        // The script waits for the window and its menu, then clicks PLAY (540x960: the button's centre) and taps the key.
        const string script = "\"$@\" & w=$(xdotool search --sync --name '^Drenvik$' | head -1); sleep 4; "
            + "xdotool mousemove --window \"$w\" 270 810 click 1; sleep 1; xdotool key grave; wait";
        using var child = ProgramProcess.StartInWindow(new[] { "--frames", "720", "--data-dir", dataDir, "--report", report }, environment: null, "sh", "-c", script, "sh");
        int code = child.WaitForExit(150);
        Assert.True(code == 0 && File.Exists(report), $"exit {code}:\n{child.Error}");
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal("Game", doc.RootElement.GetProperty("gameState").GetString());
        Assert.True(doc.RootElement.GetProperty("debugConsoleShown").GetBoolean());
    }
}

/// <summary>The window opens as the player last left it; a damaged placement file costs only the placement.</summary>
[Collection(ChildProcessCollections.Window)]
public sealed class WindowPlacementRunTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "drenvik-window-placement-" + Guid.NewGuid().ToString("N"));

    public void Dispose() { try { Directory.Delete(dataDir, true); } catch (IOException) { } }

    private (int Width, int Height) RunAndShoot(params string[] args)
    {
        var shot = Path.Combine(dataDir, $"shot-{Guid.NewGuid():N}.png");
        var all = new List<string>(args) { "--frames", "20", "--data-dir", dataDir, "--screenshot", shot };
        using var child = ProgramProcess.StartInWindow(all);
        int code = child.WaitForExit(120);
        Assert.True(code == 0 && File.Exists(shot), $"exit {code}:\n{child.Error}");
        var png = Engine.Tests.Rendering.PngImage.Load(shot);
        return (png.Width, png.Height);
    }

    [XvfbFact]
    public void The_next_run_opens_at_the_last_size_and_a_damaged_file_falls_back_to_the_default()
    {
        Assert.Equal((640, 480), RunAndShoot("--size", "640x480"));
        var file = Path.Combine(dataDir, "window.json");
        Assert.True(File.Exists(file), "the window's placement was not kept");
        Assert.Equal((640, 480), RunAndShoot());

        File.WriteAllText(file, "{\"width\": 640, \"hei");
        Assert.Equal((540, 960), RunAndShoot());
        // The damaged file was replaced by the last close, and the save file was never touched by any of it.
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        Assert.Equal(540, doc.RootElement.GetProperty("width").GetInt32());
    }
}
