using System.Collections.Concurrent;
using System.Text.Json;
using Drenvik.FuzzDrill;
using Packages.SaveStore;
using Xunit.Abstractions;

namespace Drenvik.Tests.Faults;

/// <summary>
/// The real program in a hostile environment. The fuzz drill's environment, short: each file the program opens
/// once as a named pipe, a link to /dev/zero, a folder or an unreadable file (the kinds taken in turn), a closed
/// console, too few open files, too small a file size, no home, files of 20 GB; none may hang the program, crash it
/// or lose progress (the long drill, tools/FuzzDrill, runs every file in every kind). And progress that survives a
/// kill: the level just won and its gems are in the save before the game goes offline.
/// </summary>
[Collection(ChildProcessCollections.Environment)]
public sealed class EnvironmentFaultTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "drenvik-environment-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper output;

    public EnvironmentFaultTests(ITestOutputHelper output)
    {
        this.output = output;
        Directory.CreateDirectory(root);
    }

    public void Dispose() { try { Directory.Delete(root, true); } catch (IOException) { } }

    [Fact]
    public void No_file_in_the_way_no_closed_console_no_low_limit_and_no_missing_home_hangs_crashes_or_loses_progress()
    {
        var seed = Path.Combine(root, "seed");
        var (code, _, error) = ProgramProcess.Run(120, "--headless", "--frames", "120", "--level", "3", "--data-dir", seed);
        Assert.True(code == 0, "the seed run failed: " + error);
        var seedSave = File.ReadAllBytes(Path.Combine(seed, SaveStore.DefaultFileName));

        var cases = Environments.Short(window: false);
        var outcomes = new ConcurrentBag<(EnvironmentCase Case, EnvironmentOutcome Outcome)>();
        Parallel.ForEach(cases, new ParallelOptions { MaxDegreeOfParallelism = 4 }, c =>
            outcomes.Add((c, Environments.Run(c, ProgramProcess.ProgramPath, Path.Combine(AppContext.BaseDirectory, "Content"), seedSave, 3, root, 90))));

        foreach (var (c, o) in outcomes.OrderBy(x => x.Case.Name)) output.WriteLine($"{c.Name,-45} {o.Outcome,-38} {o.Detail}");
        var failed = outcomes.Where(x => x.Outcome.Failure is not null).Select(x => $"{x.Case.Name}: {x.Outcome.Outcome}: {x.Outcome.Failure}").ToList();
        Assert.True(failed.Count == 0, string.Join("\n", failed));
        Assert.Equal(cases.Count, outcomes.Count);
    }

    [Fact]
    public void Killed_right_after_a_level_is_won_the_next_start_has_that_level_and_its_gems()
    {
        var data = Path.Combine(root, "data");
        var analytics = Path.Combine(data, "analytics.jsonl");
        // The autopilot plays on; nothing makes the game go offline, which was the only time progress was saved.
        using (var first = ProgramProcess.Start(new[] { "--headless", "--autoplay", "--levels", "5", "--ads", "nofill", "--data-dir", data }))
        {
            Assert.True(first.WaitUntil(() => WonLevels(analytics) > 0, 120), "level 1 was never won: " + first.Error);
            // A moment into the next level: long past the level's end, long before the run's.
            Thread.Sleep(100);
            first.Kill();
        }

        var report = Path.Combine(root, "report.json");
        var (code, _, error) = ProgramProcess.Run(120, "--headless", "--frames", "5", "--data-dir", data, "--report", report);
        Assert.True(code == 0, error);
        using var doc = JsonDocument.Parse(File.ReadAllBytes(report));
        Assert.True(doc.RootElement.GetProperty("level").GetInt32() >= 2, "the won level was lost: " + doc.RootElement.GetProperty("level"));
        Assert.True(doc.RootElement.GetProperty("currency").GetSingle() > 0, "the level's gems were lost");
    }

    private static int WonLevels(string analytics)
    {
        try
        {
            using var stream = new FileStream(analytics, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            var text = new StreamReader(stream).ReadToEnd();
            return text.Split('\n').Count(l => l.Contains("\"level_finish\"", StringComparison.Ordinal) && l.Contains("\"win\"", StringComparison.Ordinal));
        }
        catch (IOException) { return 0; }
    }
}
