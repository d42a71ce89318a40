using System.Text.Json;
using Drenvik.Tests.Faults;
using Engine.Tests.Rendering;

namespace Drenvik.Tests.Window;

/// <summary>A window test that also types on the keyboard (xdotool); skipped, with the reason, where either tool is missing.</summary>
public sealed class KeyboardWindowFactAttribute : FactAttribute
{
    public KeyboardWindowFactAttribute()
    {
        if (!TestDisplay.Available) Skip = XvfbFactAttribute.NoDisplay;
        else if (!File.Exists("/usr/bin/xdotool")) Skip = "xdotool is not installed (apt-get install xdotool): no key can be pressed in the window.";
    }
}

/// <summary>The real program in a window under Xvfb, with F12 pressed as a person would.</summary>
[Collection(ChildProcessCollections.Window)]
public sealed class ScreenshotKeyTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "drenvik-f12-" + Guid.NewGuid().ToString("N"));
    private string Work => Path.Combine(root, "started-here");
    private string Data => Path.Combine(root, "data");

    public void Dispose() { try { Directory.Delete(root, true); } catch (IOException) { } }

    // Started from its own folder; once the window shows, F12 is held for a moment (as a finger does),
    // and when the game has said where its picture went the program is asked to stop.
    private const string Script = """
        cd "$WORK" || exit 90
        [ -n "$OWN_DISPLAY" ] && command -v openbox >/dev/null 2>&1 && { openbox >/dev/null 2>&1 & }
        "$@" &
        program=$!
        window=$(xdotool search --sync --onlyvisible --name '^Drenvik$' | head -n 1)
        xdotool windowfocus --sync "$window"
        xdotool keydown F12; sleep 0.3; xdotool keyup F12
        i=0
        while [ $i -lt 600 ] && ! grep -q "Screenshot saved" "$DATA/drenvik.log" 2>/dev/null; do sleep 0.1; i=$((i + 1)); done
        kill -TERM $program
        wait $program
        """;

    [KeyboardWindowFact]
    public void F12_saves_exactly_one_picture_into_the_data_folder_and_none_where_the_game_was_started()
    {
        Directory.CreateDirectory(Work);
        var report = Path.Combine(root, "report.json");
        using var child = ProgramProcess.StartInWindow(
            new[] { "--frames", "100000", "--data-dir", Data, "--report", report },
            environment: new Dictionary<string, string?> { ["WORK"] = Work, ["DATA"] = Data }, "sh", "-c", Script, "sh");
        child.WaitForExit(180);

        var pictures = Directory.GetFiles(Data, "*.png", SearchOption.AllDirectories);
        var shot = Assert.Single(pictures);
        Assert.Equal(Path.Combine(Data, "screenshots"), Path.GetDirectoryName(shot));
        var png = PngImage.Load(shot);
        Assert.Equal((540, 960), (png.Width, png.Height));
        // raylib's own capture (screenshot000.png) would land in the folder the game was started from.
        Assert.Empty(Directory.GetFileSystemEntries(Work));

        // The window host applied the graphics settings: 60 frames a second, no vertical sync.
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var display = json.RootElement.GetProperty("display");
        Assert.Equal(60, display.GetProperty("frameRate").GetInt32());
        Assert.False(display.GetProperty("vsync").GetBoolean());
    }
}
