/*
 * Tests an append-only file of lines that must hold whole lines even after a failed write or a
 * partial one left from before. Each test prepares the state at one unique path, appends through a
 * LineFile and compares the complete text on disk. Short tails are cut back to the last line end,
 * whereas a file too large or with too long a tail is moved aside and a new one started. FakeDisk
 * supplies the stream for the full-disk case.
 */
using System.Text;
using Engine.Hosting;

namespace Engine.Tests.Hosting;

public sealed class LineFileTests : IDisposable
{
    private readonly string path = Path.Combine(Path.GetTempPath(), "drenvik-lines-" + Guid.NewGuid().ToString("N") + ".jsonl");

    public void Dispose()
    {
        if (File.Exists(path)) File.Delete(path);
    }

    [Fact]
    public void A_write_cut_short_by_a_full_disk_is_taken_back_and_the_next_write_lands_whole()
    {
        var disk = new FakeDisk();
        // Passing the disk's Open makes the file write through a DiskFullStream, whose behaviour
        // follows the Full flag from then on.
        using var file = new LineFile(path, disk.Open);
        file.Append("one\n"u8);
        disk.Full = true;
        // The line is 19 bytes, so if written in one call 9 of them reach the file before the
        // exception; the append must remove them and still rethrow.
        Assert.Throws<IOException>(() => file.Append("two is a long line\n"u8));
        Assert.Equal("one\n", File.ReadAllText(path));
        disk.Full = false;
        file.Append("three\n"u8);
        Assert.Equal("one\nthree\n", File.ReadAllText(path));
    }

    /// <summary>
    /// The second row has no line end at all, so the cut goes back to the start of the file; the
    /// third is whole and must lose nothing.
    /// </summary>
    [Theory]
    [InlineData("one\ntw", "one\n")]
    [InlineData("fragment only", "")]
    [InlineData("one\n", "one\n")]
    public void A_file_found_ending_mid_line_is_cut_back_to_its_last_whole_line(string found, string kept)
    {
        File.WriteAllText(path, found);
        using var file = new LineFile(path);
        file.Append("next\n"u8);
        Assert.Equal(kept + "next\n", File.ReadAllText(path));
    }

    [Fact]
    public void A_fragment_longer_than_one_read_is_cut_back_too()
    {
        // The last line end is 10,000 bytes before the end, so the search for it has to carry on
        // backwards until it finds byte 5.
        File.WriteAllText(path, "whole\n" + new string('x', 10_000));
        using var file = new LineFile(path);
        file.Append("next\n"u8);
        Assert.Equal("whole\nnext\n", File.ReadAllText(path));
    }

    [Fact]
    public async Task A_named_pipe_in_its_place_is_an_error_not_a_wait()
    {
        using (var p = System.Diagnostics.Process.Start("mkfifo", path)) await p.WaitForExitAsync();
        // Construction succeeds with the pipe in place; the error is expected from the append.
        using var file = new LineFile(path);
        // A wait on the pipe fails the test with a timeout instead of hanging the run.
        var error = await Task.Run(() => Assert.Throws<IOException>(() => file.Append(Encoding.UTF8.GetBytes("line\n")))).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Contains("named pipe", error.Message);
    }

    [Theory]
    [InlineData("larger than its role allows", 20L * 1024 * 1024 * 1024)]
    [InlineData("a tail longer than any line", 2 * LineFile.MaxFragmentBytes)]
    public void A_file_this_program_did_not_write_is_set_aside_whole_unread_and_a_new_one_begun(string why, long length)
    {
        using (var f = File.Create(path)) f.SetLength(length); // sparse: no line end anywhere
        string? aside = null;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // The callback hands over the path of the file set aside, and the block closes the new
        // file before its content is checked.
        using (var file = new LineFile(path, role: new FileRole("test log", 1024 * 1024)) { SetAsideReported = (a, _) => aside = a })
            file.Append("next\n"u8);
        // The time limit is what shows the old content was not read through: 20 GB could hardly be
        // scanned in five seconds.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5), why);
        Assert.Equal("next\n", File.ReadAllText(path));
        Assert.NotNull(aside);
        Assert.Equal(length, new FileInfo(aside!).Length);
        // Dispose knows just the original path, so the file set aside is deleted here.
        File.Delete(aside!);
    }
}
