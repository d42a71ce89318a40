using System.Diagnostics;
using _Drenvik_.Scripts.Game.Leveling;
using Drenvik.Tests.Faults;
using Packages.SaveStore;

namespace Drenvik.Tests.Window;

/// <summary>SIGTERM to the game in its window (a logout, a shutdown) saves as closing the window does.</summary>
public sealed class WindowSignalTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "drenvik-window-signal-" + Guid.NewGuid().ToString("N"));

    public void Dispose() { try { Directory.Delete(dataDir, true); } catch (IOException) { } }

    [XvfbFact]
    public void Sigterm_to_the_window_saves_the_run_and_exits_143()
    {
        using var child = ProgramProcess.Start(new[] { "--level", "4", "--data-dir", dataDir },
            program: XvfbFactAttribute.XvfbRun, programArguments: new[] { "-a", "-s", "-screen 0 1280x1024x24" });
        Assert.True(child.WaitUntil(() => File.Exists(Path.Combine(dataDir, SaveStore.DefaultFileName)), 120), "the window never ran: " + child.Error);

        // xvfb-run starts the game as a grandchild: find it by its data folder.
        int game = GameProcessId();
        ProgramProcess.Signal(game, 15);
        int code = child.WaitForExit(60);

        Assert.True(code == 143, $"exit {code}: {child.Error}");
        Assert.Equal(4, new SaveStore(dataDir).GetInt(SaveKeys.CurrentLevelNumber, 1));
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
