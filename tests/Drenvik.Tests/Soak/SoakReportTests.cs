/*
 * Runs the built program as a separate process, lets the autopilot play two levels from level 6
 * and checks the JSON report it leaves in the data folder. The bounds are wide, since heap size
 * and allocation vary from run to run; they catch missing or senseless figures, not small
 * regressions.
 */
using System.Text.Json;
using Drenvik.Tests.Faults;

namespace Drenvik.Tests.Soak;

/// <summary>The headless report of the built program: the steady-play figure always, the soak samples when asked.</summary>
public sealed class SoakReportTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "drenvik-soak-report-" + Guid.NewGuid().ToString("N"));

    public void Dispose() { try { Directory.Delete(dataDir, true); } catch (IOException) { } }

    [Fact]
    public void Two_autopilot_levels_report_a_sample_per_level_start_and_the_steady_play_allocation()
    {
        var report = Path.Combine(dataDir, "report.json");
        var (code, _, error) = ProgramProcess.Run(180, "--headless", "--autoplay", "--level", "6", "--levels", "2",
            "--data-dir", dataDir, "--report", report, "--soak-samples");

        // The program's error output becomes the failure message, as the child process cannot be
        // inspected afterwards.
        Assert.True(code == 0, error);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var root = doc.RootElement;
        var samples = root.GetProperty("soakSamples").EnumerateArray().ToList();
        // A level that is lost and played again adds a start, so two is the least and not the
        // exact number.
        Assert.True(samples.Count >= 2, $"{samples.Count} samples");
        Assert.Equal(6, samples[0].GetProperty("level").GetInt32());
        Assert.Equal(1, samples[0].GetProperty("play").GetInt32());
        foreach (var s in samples)
        {
            Assert.InRange(s.GetProperty("heapBytes").GetInt64(), 1_000_000, 1_000_000_000);
            Assert.True(s.GetProperty("handlers").EnumerateObject().Count() > 50);
        }

        var steady = root.GetProperty("steadyPlay");
        Assert.True(steady.GetProperty("frames").GetInt64() > 600);
        var alloc = steady.GetProperty("allocatedBytesPerFrame");
        Assert.True(alloc.GetProperty("mean").GetDouble() >= 0);
        // Frames that allocate are a subset of the frames measured.
        Assert.True(alloc.GetProperty("framesAllocating").GetInt64() <= steady.GetProperty("frames").GetInt64());
        // GetProperty throws when a name is absent, so this also proves that the entry is in the
        // report.
        Assert.True(steady.GetProperty("jitterPoolGrowth").GetProperty("bytes").GetInt64() >= 0);
    }
}
