using Drenvik.Desktop;
using Engine.Tests.Hosting;

namespace Drenvik.Tests.Faults;

/// <summary>The log file on a full disk: only whole lines, and it says what it lost once it can write again.</summary>
public sealed class LogFileFaultTests : IDisposable
{
    private readonly string path = Path.Combine(Path.GetTempPath(), "drenvik-log-" + Guid.NewGuid().ToString("N") + ".log");

    public void Dispose() { if (File.Exists(path)) File.Delete(path); }

    [Fact]
    public void Lines_lost_to_a_full_disk_leave_no_fragment_and_are_counted_when_space_returns()
    {
        var disk = new FakeDisk();
        using (var sink = FileLogSink.TryOpen(path, out var problem, disk.Open))
        {
            Assert.True(sink is not null, problem);
            sink!.Write(LogLevel.Info, "before");
            disk.Full = true;
            for (int i = 0; i < 3; i++) sink.Write(LogLevel.Warning, "while the disk is full " + i);
            Assert.Equal(3, sink.LinesLost);
            Assert.EndsWith("before\n", File.ReadAllText(path));
            disk.Full = false;
            sink.Write(LogLevel.Info, "after");
            Assert.Equal(0, sink.LinesLost);
        }
        var lines = File.ReadAllLines(path);
        Assert.Equal(4, lines.Length);
        Assert.Contains("3 log line(s) could not be written (No space left on device)", lines[2]);
        Assert.EndsWith("after", lines[3]);
    }

    [Fact]
    public void A_log_cut_mid_line_by_an_earlier_run_is_mended_before_the_next_start_line()
    {
        File.WriteAllText(path, "12:00:00.000 Info    whole\n12:00:00.001 Info    cut sh");
        using (var sink = FileLogSink.TryOpen(path)) sink!.Write(LogLevel.Info, "next");
        var lines = File.ReadAllLines(path);
        Assert.Equal(3, lines.Length);
        Assert.StartsWith("--- ", lines[1]);
    }
}
