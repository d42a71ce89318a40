using System.Diagnostics;
using _Drenvik_.Scripts.Game.Leveling;
using Drenvik.Desktop;
using Packages.SaveStore;

namespace Drenvik.Tests.Faults;

/// <summary>
/// The real program as the system ends it or starts it twice: termination signals save as closing the
/// window does; a second copy on a data folder in use says so and touches nothing; a headless run whose
/// report or saves could not be written does not claim success.
/// </summary>
[Collection(ChildProcessCollections.Lifecycle)]
public sealed class ProcessLifecycleFaultTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "drenvik-lifecycle-" + Guid.NewGuid().ToString("N"));

    public ProcessLifecycleFaultTests() => Directory.CreateDirectory(root);

    public void Dispose() { try { Directory.Delete(root, true); } catch (IOException) { } }

    private string DataDir => Path.Combine(root, "data");
    private string SavePath => Path.Combine(DataDir, SaveStore.DefaultFileName);

    /// <summary>A headless run that plays on until told to stop, at level 4 (set at start, saved only on going offline).</summary>
    private ProgramProcess StartLongRun() =>
        ProgramProcess.Start(new[] { "--headless", "--frames", "100000000", "--level", "4", "--data-dir", DataDir });

    private static void WaitUntilPlaying(ProgramProcess child, string savePath) =>
        // The first frame's flush writes the save (the first-launch key): the game is in its frame loop.
        Assert.True(child.WaitUntil(() => File.Exists(savePath), 60), "the game never started: " + child.Error);

    private static void Send(string signal, int pid) =>
        ProgramProcess.Signal(pid, signal switch { "TERM" => 15, "INT" => 2, "HUP" => 1, _ => throw new ArgumentException(signal) });

    [Theory]
    [InlineData("TERM", 143)]
    [InlineData("INT", 130)]
    [InlineData("HUP", 129)]
    public void A_termination_signal_saves_the_run_as_closing_the_window_does_and_exits_with_the_usual_code(string signal, int expectedCode)
    {
        using var child = StartLongRun();
        WaitUntilPlaying(child, SavePath);
        Assert.NotEqual(4, new SaveStore(DataDir).GetInt(SaveKeys.CurrentLevelNumber, 1));

        Send(signal, child.Id);
        int code = child.WaitForExit(60);

        Assert.True(code == expectedCode, $"exit {code}: {child.Error}");
        Assert.Equal(4, new SaveStore(DataDir).GetInt(SaveKeys.CurrentLevelNumber, 1));
        Assert.DoesNotContain("could not", child.Error);
    }

    [Fact]
    public void A_second_copy_on_a_folder_in_use_says_so_exits_non_zero_and_touches_nothing()
    {
        using var first = StartLongRun();
        WaitUntilPlaying(first, SavePath);
        var before = Snapshot();

        var (code, _, error) = ProgramProcess.Run(60, "--headless", "--frames", "30", "--level", "9", "--data-dir", DataDir);

        Assert.Equal((int)ExitCode.FolderInUse, code);
        Assert.Contains("in use by another copy", error);
        Assert.Contains(DataDir, error);
        Assert.Equal(before, Snapshot());

        Send("TERM", first.Id);
        first.WaitForExit(60);
        Assert.Equal(4, new SaveStore(DataDir).GetInt(SaveKeys.CurrentLevelNumber, 1));
        // Released with the first copy's end: the next copy runs.
        var next = ProgramProcess.Run(60, "--headless", "--frames", "30", "--data-dir", DataDir);
        Assert.True(next.ExitCode == 0, next.Error);
    }

    [Fact]
    public void The_folder_lock_is_exclusive_while_held_and_free_once_released()
    {
        Directory.CreateDirectory(DataDir);
        Assert.Equal(DataFolderLock.Outcome.Held, DataFolderLock.TryAcquire(DataDir, out var held, out _));
        Assert.Equal(DataFolderLock.Outcome.InUse, DataFolderLock.TryAcquire(DataDir, out var second, out _));
        Assert.Null(second);
        held!.Dispose();
        Assert.Equal(DataFolderLock.Outcome.Held, DataFolderLock.TryAcquire(DataDir, out var again, out _));
        again!.Dispose();
    }

    [Fact]
    public void A_report_that_cannot_be_written_makes_the_run_fail()
    {
        // The report's folder cannot be made: its parent is a regular file (a folder named outright is a wrong argument).
        var blocker = Path.Combine(root, "file");
        File.WriteAllText(blocker, "not a folder");
        var report = Path.Combine(blocker, "report.json");
        var (code, _, error) = ProgramProcess.Run(60, "--headless", "--frames", "30", "--data-dir", DataDir, "--report", report);
        Assert.Equal((int)ExitCode.Failed, code);
        Assert.Contains("the report could not be written", error);
    }

    [Fact]
    public void A_headless_run_whose_progress_could_not_be_saved_fails()
    {
        // The data folder's parent is a regular file: nothing can be created in it, even as root.
        var blocker = Path.Combine(root, "file");
        File.WriteAllText(blocker, "not a folder");
        var (code, _, error) = ProgramProcess.Run(60, "--headless", "--frames", "30", "--data-dir", Path.Combine(blocker, "data"));
        Assert.NotEqual(0, code);
        Assert.Contains("could not be saved", error);
    }

    private SortedDictionary<string, string> Snapshot()
    {
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var f in Directory.GetFileSystemEntries(DataDir))
        {
            // The first copy's own analytics go on in steady play (a banner is reported each time it refreshes);
            // everything else stays still, so any other change is the second copy's.
            if (Path.GetFileName(f) == Packages.AnalyticsSdk.AnalyticsEventLog.DefaultFileName) continue;
            var info = new FileInfo(f);
            files[Path.GetFileName(f)] = info.Exists ? $"{info.Length} {info.LastWriteTimeUtc.Ticks}" : "folder";
        }
        return files;
    }
}
