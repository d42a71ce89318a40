using System.Diagnostics;
using _Drenvik_.Scripts.Game.Leveling;
using Drenvik.Tests.Faults;
using Packages.SaveStore;

namespace Drenvik.Tests.Window;

/// <summary>A window test that closes the window through a real window manager (openbox, wmctrl); skipped, with the reason, without them.</summary>
public sealed class WindowManagerFactAttribute : FactAttribute
{
    public WindowManagerFactAttribute()
    {
        if (!Engine.Tests.Rendering.TestDisplay.Available) Skip = XvfbFactAttribute.NoDisplay;
        else if (XvfbFactAttribute.Openbox is null) Skip = "openbox is not installed (apt-get install openbox): no window manager to close the window.";
        else if (!File.Exists("/usr/bin/wmctrl")) Skip = "wmctrl is not installed (apt-get install wmctrl): nothing can ask the window manager to close the window.";
    }
}

/// <summary>The window ended from outside: SIGTERM (a logout, a shutdown), the title bar's close, or the window destroyed; each saves.</summary>
[Collection(ChildProcessCollections.Window)]
public sealed class WindowSignalTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "drenvik-window-signal-" + Guid.NewGuid().ToString("N"));

    public void Dispose() { try { Directory.Delete(dataDir, true); } catch (IOException) { } }

    [XvfbFact]
    public void Sigterm_to_the_window_saves_the_run_and_exits_143()
    {
        using var child = ProgramProcess.StartInWindow(new[] { "--level", "4", "--data-dir", dataDir });
        Assert.True(child.WaitUntil(() => File.Exists(Path.Combine(dataDir, SaveStore.DefaultFileName)), 120), "the window never ran: " + child.Error);

        // Under xvfb-run the game is a grandchild: find it by its data folder (on a given display too).
        int game = GameProcessId();
        ProgramProcess.Signal(game, 15);
        int code = child.WaitForExit(60);

        Assert.True(code == 143, $"exit {code}: {child.Error}");
        Assert.Equal(4, new SaveStore(dataDir).GetInt(SaveKeys.CurrentLevelNumber, 1));
    }

    // The game is started, and once it has saved, $CLOSE ends its window from outside; it must then exit by itself.
    private const string CloseScript = """
        [ -n "$OWN_DISPLAY" ] && command -v openbox >/dev/null 2>&1 && { openbox >/dev/null 2>&1 & }
        "$@" &
        program=$!
        i=0
        while [ $i -lt 1200 ] && [ ! -f "$DATA/save.json" ]; do sleep 0.1; i=$((i + 1)); done
        sleep 1
        sh -c "$CLOSE"
        i=0
        while [ $i -lt 300 ] && kill -0 $program 2>/dev/null; do sleep 0.1; i=$((i + 1)); done
        kill -0 $program 2>/dev/null && { echo "still running 30 s after the window was closed" >&2; kill -TERM $program; wait $program; exit 91; }
        wait $program
        """;

    // The title bar's close button: the window manager asks the window to close (WM_DELETE_WINDOW).
    [WindowManagerFact]
    public void Closing_the_window_from_its_title_bar_saves_the_run_and_exits_0() =>
        CloseFromOutside("wmctrl -c Drenvik");

    // xdotool's windowclose is XDestroyWindow: Xlib would have ended the game at the next request on it, unsaved.
    [XvfbXdotoolFact]
    public void A_window_destroyed_by_another_program_saves_the_run_and_exits_0() =>
        CloseFromOutside("xdotool windowclose \"$(xdotool search --name '^Drenvik$' | head -n 1)\"");

    private void CloseFromOutside(string close)
    {
        using var child = ProgramProcess.StartInWindow(new[] { "--level", "4", "--data-dir", dataDir },
            environment: new Dictionary<string, string?> { ["DATA"] = dataDir, ["CLOSE"] = close }, "sh", "-c", CloseScript, "sh");
        int code = child.WaitForExit(180);

        Assert.True(code == 0, $"exit {code}: {child.Error}");
        Assert.Equal(4, new SaveStore(dataDir).GetInt(SaveKeys.CurrentLevelNumber, 1));
        // Under Xvfb there is no sound card: the terminal gets the game's one line, not ALSA's complaints.
        Assert.DoesNotContain("ALSA lib", child.Error);
    }

    private int GameProcessId()
    {
        foreach (var dir in Directory.GetDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out int pid)) continue;
            string command;
            try { command = File.ReadAllText(Path.Combine(dir, "cmdline")); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
            if (command.Contains("drenvik.dll") && command.Contains(dataDir) && command.StartsWith("dotnet", StringComparison.Ordinal)) return pid;
        }
        throw new InvalidOperationException("the game's process was not found");
    }
}
