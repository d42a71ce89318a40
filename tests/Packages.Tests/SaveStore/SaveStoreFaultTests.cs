/*
 * Puts a crafted file, link or pipe where the save belongs, or gives the setters unusable values,
 * and then checks what the store reads, what it logs and which files remain. FileWith wraps the
 * entries under test in an otherwise good save that also holds CLN = 5, so a test can see that the
 * neighbours of a bad entry survive. Opening another Store on the same folder plays the part of a
 * restart. A file set aside shows up under a name containing ".unreadable-". Calls that might
 * block on a pipe or an endless device run through WithinSeconds, and the pipe and device cases
 * need a Unix system.
 */
using System.Diagnostics;
using System.Text;
using Engine.Hosting;
using Store = Packages.SaveStore.SaveStore;

namespace Packages.Tests.SaveStore;

/// <summary>Single bad values, files that are not regular files, and what the writer must refuse so the reader never has to.</summary>
public sealed class SaveStoreFaultTests : IDisposable
{
    /// <summary>
    /// The gap between 0 and 7 leaves numbers such as 3 that are valid integers but no member.
    /// </summary>
    private enum Mood { Calm = 0, Cross = 7 }

    private readonly string folder = Path.Combine(Path.GetTempPath(), "drenvik-savefault-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink log = new();

    /// <summary>
    /// The folder is created here because tests write their file before any Store exists. The sink
    /// is attached before one is opened, so warnings given while loading are caught.
    /// </summary>
    public SaveStoreFaultTests()
    {
        Directory.CreateDirectory(folder);
        Log.AddSink(log);
    }

    public void Dispose()
    {
        // Log is shared by the whole process, so a sink left behind would go on collecting lines
        // from later tests.
        Log.RemoveSink(log);
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    private string SavePath => Path.Combine(folder, Store.DefaultFileName);

    /// <summary>
    /// Entries are pasted in as raw JSON after CLN, without checks, which is what lets a test place
    /// malformed values there.
    /// </summary>
    private static string FileWith(string entries) =>
        "{ \"format\": \"drenvik-save\", \"version\": 1, \"values\": { \"CLN\": { \"type\": \"int\", \"value\": 5 }, " + entries + " } }";

    // One entry of key "X" whose value cannot be used (written as Latin-1: "\xff" is the byte 0xFF).
    public static TheoryData<string, string> BadValues => new()
    {
        { "wrong type", "\"X\": { \"type\": \"int\", \"value\": \"three\" }" },
        { "unknown type", "\"X\": { \"type\": \"long\", \"value\": 3 }" },
        { "int out of range", "\"X\": { \"type\": \"int\", \"value\": 3000000000 }" },
        { "untyped", "\"X\": 3" },
        { "no value", "\"X\": { \"type\": \"int\" }" },
        { "NaN float", "\"X\": { \"type\": \"float\", \"value\": \"NaN\" }" },
        { "infinite float", "\"X\": { \"type\": \"float\", \"value\": \"Infinity\" }" },
        { "float beyond float's range", "\"X\": { \"type\": \"float\", \"value\": 1e39 }" },
        { "infinite double", "\"X\": { \"type\": \"double\", \"value\": \"-Infinity\" }" },
        { "double beyond double's range", "\"X\": { \"type\": \"double\", \"value\": 1e400 }" },
        { "lone surrogate in a text", "\"X\": { \"type\": \"string\", \"value\": \"a\\ud800b\" }" },
        { "invalid UTF-8 in a text", "\"X\": { \"type\": \"string\", \"value\": \"a\u00ffb\" }" },
        { "invalid UTF-8 in a type", "\"X\": { \"type\": \"in\xe9\", \"value\": 3 }" },
        { "given twice", "\"X\": { \"type\": \"int\", \"value\": 1 }, \"X\": { \"type\": \"int\", \"value\": 2 }" },
        // Valid JSON that any writer may produce: only the nested value is unusable, not the whole file.
        { "nested deep", "\"X\": { \"type\": \"int\", \"value\": " + new string('[', 40) + "1" + new string(']', 40) + " }" },
    };

    [Fact]
    public void A_byte_order_mark_before_the_save_is_read_past_and_a_real_syntax_error_is_set_aside_naming_its_line()
    {
        // The preamble is the byte order mark EF BB BF. It must be skipped silently: both values
        // are read and nothing is logged.
        File.WriteAllBytes(SavePath, Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes(FileWith("\"X\": { \"type\": \"int\", \"value\": 2 }"))).ToArray());
        var store = new Store(folder);
        Assert.Equal(5, store.GetInt("CLN"));
        Assert.Equal(2, store.GetInt("X"));
        Assert.Empty(log.Lines);

        File.WriteAllText(SavePath, FileWith("\"X\": { \"type\": \"int\",\n \"value\": 2, }"));
        Assert.Equal(0, new Store(folder).Count);
        Assert.Contains("not valid JSON (line 2)", Assert.Single(log.Lines).Message);
    }

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_single_unusable_value_reads_as_its_default_with_one_warning_and_the_rest_is_kept(string kind, string entry)
    {
        File.WriteAllBytes(SavePath, Encoding.Latin1.GetBytes(FileWith(entry)));

        var store = new Store(folder);

        Assert.Equal(5, store.GetInt("CLN"));
        Assert.False(store.HasKey("X"), kind);
        // The caller's default comes back, also for the key given twice: neither 1 nor 2 wins.
        Assert.Equal(-1, store.GetInt("X", -1));
        // The warning comes from loading; HasKey and GetInt on the dropped key add no further one.
        var warning = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("\"X\"", warning.Message);
        // One bad value must not cause the whole file to be set aside.
        Assert.Empty(Directory.GetFileSystemEntries(folder, "*.unreadable-*"));
    }

    [Fact]
    public void An_empty_key_is_left_out_and_the_rest_is_kept()
    {
        File.WriteAllText(SavePath, FileWith("\"\": { \"type\": \"int\", \"value\": 3 }"));
        var store = new Store(folder);
        // Only CLN is counted; the entry with the empty key is dropped with a warning.
        Assert.Equal(1, store.Count);
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning);
    }

    [Fact]
    public void Values_outside_what_the_reader_allows_read_as_defaults_with_one_warning_each()
    {
        // Each entry is well formed and loads; it is the reader's own limits that refuse it: 3 is
        // no Mood, 0 is below the minimum 1 and -4 is below 0.
        File.WriteAllText(SavePath, FileWith("\"mood\": { \"type\": \"int\", \"value\": 3 }, \"level\": { \"type\": \"int\", \"value\": 0 }, \"gems\": { \"type\": \"float\", \"value\": -4 }"));
        var store = new Store(folder);

        // Twelve refused reads over three passes must give three warnings, one for each key, even
        // though "mood" is read in two ways with different defaults.
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(Mood.Calm, store.GetEnum("mood", Mood.Calm));
            Assert.Equal(Mood.Cross, store.Get("mood", Mood.Cross));
            // The arguments after the key are the default, the lowest and the highest value
            // allowed.
            Assert.Equal(1, store.GetInt("level", 1, 1, int.MaxValue));
            Assert.Equal(0f, store.GetFloat("gems", 0f, 0f, 1e9f));
        }
        Assert.Equal(5, store.GetInt("CLN", 1, 1, int.MaxValue));
        Assert.Equal(3, log.Lines.Count(l => l.Level == LogLevel.Warning));
        // The warning lists the member names, so the log shows what would have been accepted.
        Assert.Contains(log.Lines, l => l.Message.Contains("\"mood\"") && l.Message.Contains("Calm, Cross"));
    }

    [Fact]
    public void The_writer_refuses_what_the_reader_would_and_keeps_the_earlier_value()
    {
        var store = new Store(folder);
        store.SetFloat("f", 2f);
        store.SetDouble("d", 3.0);
        store.SetString("s", "ok");
        // Five writes are refused from here on but only four warnings are expected below, one for
        // each key: the second bad value for "f" is silent.
        store.SetFloat("f", float.NaN);
        store.SetFloat("f", float.PositiveInfinity);
        store.SetDouble("d", double.NegativeInfinity);
        // Half of a surrogate pair has no valid UTF-8 form, so the text could not be read back as
        // it was.
        store.SetString("s", "a\ud800");
        store.SetFloat("never", float.NaN);
        Assert.True(store.Flush());

        Assert.Equal(2f, store.GetFloat("f"));
        Assert.False(store.HasKey("never"));
        Assert.Equal(4, log.Lines.Count(l => l.Level == LogLevel.Warning));
        // A bad key throws, whereas a bad value is logged and ignored.
        Assert.Throws<ArgumentException>(() => store.SetInt("bad\udc00key", 1));

        // Cleared so that the last check covers only the reopening: what the writer accepted must
        // load without a warning.
        log.Lines.Clear();
        var again = new Store(folder);
        Assert.Equal(2f, again.GetFloat("f"));
        Assert.Equal(3.0, again.GetDouble("d"));
        Assert.Equal("ok", again.GetString("s"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_save_too_large_indented_is_written_compact_and_one_too_large_for_the_reader_is_not_written()
    {
        var store = new Store(folder);
        // About 10 MB indented, 6 MB compact: the reader's limit lies between.
        for (int i = 0; i < 160_000; i++) store.SetInt("k" + i.ToString("D6"), i);
        Assert.True(store.Flush());
        // The indented form would exceed the limit, so staying under it shows that the compact
        // form was chosen.
        Assert.InRange(new FileInfo(SavePath).Length, 1, Store.MaxFileBytes);
        var again = new Store(folder);
        Assert.Equal(160_000, again.Count);
        Assert.Equal(123_456, again.GetInt("k123456"));

        long before = new FileInfo(SavePath).Length;
        // The text alone is as long as the limit, so with its key and quotes the save is too large
        // even when compact.
        store.SetString("huge", new string('x', (int)Store.MaxFileBytes));
        Assert.False(store.Flush());
        // The refused flush leaves the earlier good save in place, at the same length.
        Assert.Equal(before, new FileInfo(SavePath).Length);
        Assert.Single(log.Lines, l => l.Message.Contains("cannot be saved"));
        Assert.Empty(Directory.GetFileSystemEntries(folder, "*.unreadable-*"));
    }

    public static TheoryData<string> NotRegularFiles => new() { "named pipe", "link to /dev/zero", "link to /dev/urandom", "link to a large file", "dangling link" };

    [Theory]
    [MemberData(nameof(NotRegularFiles))]
    public void A_save_that_is_not_a_regular_file_of_sane_size_is_set_aside_without_blocking(string kind)
    {
        switch (kind)
        {
            case "named pipe": MakeFifo(SavePath); break;
            case "link to /dev/zero": File.CreateSymbolicLink(SavePath, "/dev/zero"); break;
            case "link to /dev/urandom": File.CreateSymbolicLink(SavePath, "/dev/urandom"); break;
            case "link to a large file":
                var big = Path.Combine(folder, "big");
                // SetLength gives the size without writing the content: one byte over the limit,
                // the smallest file that must be refused.
                using (var f = File.Create(big)) f.SetLength(Store.MaxFileBytes + 1);
                File.CreateSymbolicLink(SavePath, big);
                break;
            case "dangling link": File.CreateSymbolicLink(SavePath, Path.Combine(folder, "nowhere")); break;
        }

        // Opening a pipe for reading can wait for ever for a writer, and /dev/zero never ends, so
        // the open is given a time limit.
        var store = WithinSeconds(10, () => new Store(folder));

        Assert.Equal(0, store.Count);
        // The place must be usable again: the new value is written and a fresh store reads it
        // back.
        store.SetInt("CLN", 2);
        Assert.True(WithinSeconds(10, store.Flush));
        Assert.Equal(2, new Store(folder).GetInt("CLN"));
        // A dangling link has no content to keep, so this check leaves it out.
        if (kind != "dangling link") Assert.Single(Directory.GetFileSystemEntries(folder, "*.unreadable-*"));
    }

    [Fact]
    public void A_link_to_a_good_save_is_read_through()
    {
        var real = Path.Combine(folder, "elsewhere.json");
        // The save itself lies under another name, and reading through the link must give its
        // value without any warning.
        File.WriteAllText(real, FileWith("\"TQ_CA\": { \"type\": \"float\", \"value\": 12.5 }"));
        File.CreateSymbolicLink(SavePath, real);
        var store = new Store(folder);
        Assert.Equal(12.5f, store.GetFloat("TQ_CA"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Named_pipes_at_temporary_names_never_block_a_save()
    {
        File.WriteAllText(SavePath, FileWith(""));
        // One an older version's temporary name, one this store's own, put there after it started.
        MakeFifo(SavePath + ".tmp");
        // Opening the store must clear away the leftover pipe without opening it, since that could
        // block.
        var store = WithinSeconds(10, () => new Store(folder));
        Assert.False(File.Exists(SavePath + ".tmp"));
        // This name is only known once the store exists, so the pipe is put there afterwards.
        // Flush must get past it, because opening a pipe for writing waits for a reader.
        MakeFifo(store.TemporaryPath!);
        store.SetInt("CLN", 6);
        Assert.True(WithinSeconds(10, store.Flush));
        Assert.Equal(6, new Store(folder).GetInt("CLN"));
        Assert.Empty(Directory.GetFileSystemEntries(folder, "*.tmp"));
    }

    [Fact]
    public void Two_stores_on_one_folder_write_through_temporary_files_of_their_own()
    {
        var a = new Store(folder);
        var b = new Store(folder);
        // Both stores live in one process, so the process id checked below cannot be the only
        // thing that tells their names apart.
        Assert.NotEqual(a.TemporaryPath, b.TemporaryPath);
        Assert.Contains(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture), a.TemporaryPath);
    }

    /// <summary>
    /// Checks afterwards that the path really is a pipe; otherwise a failed mkfifo would let the
    /// callers pass without testing anything.
    /// </summary>
    internal static void MakeFifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", new[] { path }) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(FileKind.NamedPipe, PathProbe.Of(path).Kind);
    }

    /// <summary>Runs <paramref name="action"/>, failing the test (instead of hanging the run) if it blocks.</summary>
    internal static T WithinSeconds<T>(double seconds, Func<T> action)
    {
        // The action runs on a pool thread, because a blocked system call cannot be interrupted.
        // After a timeout that thread stays blocked while the test fails.
        var task = Task.Run(action);
        Assert.True(task.Wait(TimeSpan.FromSeconds(seconds)), "blocked");
        return task.Result;
    }
}
