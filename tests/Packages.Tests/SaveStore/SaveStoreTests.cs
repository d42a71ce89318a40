/*
 * Covers the ordinary life of the save: typed values kept as JSON, the moment the file is written,
 * deletion, and recovery when the file or folder cannot be used. A store made with Store.Install
 * belongs to a headless host, which writes changes at the end of a frame and at the quit; one made
 * with new Store has no host, so the test calls Flush itself. Opening another Store on the folder
 * acts as a restart and sees only what reached the disk. Tests that need no file pass a null
 * folder and look at values in memory. Warnings are read from a log sink attached for each test.
 */
using System.Text.Json;
using Engine.Hosting;
using Packages.SaveStore;
using Store = Packages.SaveStore.SaveStore;

namespace Packages.Tests.SaveStore;

public sealed class SaveStoreTests : IDisposable
{
    /// <summary>
    /// Cross is not zero, so reading it back cannot be confused with the default Calm.
    /// </summary>
    private enum Mood { Calm = 0, Cross = 7 }

    /// <summary>
    /// Only the name is chosen here. The store creates the folder when it writes, and one test puts
    /// a file in its place.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "drenvik-save-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink log = new();

    public SaveStoreTests() => Log.AddSink(log);

    public void Dispose()
    {
        Log.RemoveSink(log);
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    private string SavePath => Path.Combine(folder, Store.DefaultFileName);

    /// <summary>
    /// The values sit where a text format easily loses something: 0.1f, a double with many digits,
    /// quotes and a line break, the smallest positive float and the largest double. There are eight
    /// keys, which the restart test counts.
    /// </summary>
    private static void WriteEverything(Store store)
    {
        store.SetBool("b", true);
        store.SetInt("i", -42);
        store.SetFloat("f", 0.1f);
        store.SetDouble("d", 63_871_234_567.123456);
        store.SetString("s", "naïve \"quoted\"\nline");
        store.SetEnum("e", Mood.Cross);
        store.SetFloat("tiny", float.Epsilon);
        store.SetDouble("big", double.MaxValue);
    }

    [Fact]
    public void Values_of_every_type_survive_a_restart_exactly()
    {
        var host = new HeadlessHost();
        var store = Store.Install(host.Runtime, folder);
        WriteEverything(store);
        // The setters only change memory; the file appears after the frame below.
        Assert.False(File.Exists(SavePath));
        host.RunFrame();
        Assert.True(File.Exists(SavePath));

        var again = new Store(folder);
        Assert.True(again.GetBool("b"));
        Assert.Equal(-42, again.GetInt("i"));
        Assert.Equal(0.1f, again.GetFloat("f"));
        Assert.Equal(63_871_234_567.123456, again.GetDouble("d"));
        Assert.Equal("naïve \"quoted\"\nline", again.GetString("s"));
        Assert.Equal(Mood.Cross, again.GetEnum("e", Mood.Calm));
        Assert.Equal(float.Epsilon, again.GetFloat("tiny"));
        Assert.Equal(double.MaxValue, again.GetDouble("big"));
        Assert.Equal(8, again.Count);
        // Reading values back as the type they were written with must not cause a warning.
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void The_file_is_readable_json_naming_each_type()
    {
        var store = new Store(folder);
        store.SetInt("CLN", 3);
        store.SetBool("TQ_V", false);
        store.Flush();
        // Parsed with the platform's own JSON reader, so the check does not rest on the store
        // reading its own output.
        using var doc = JsonDocument.Parse(File.ReadAllText(SavePath));
        var cln = doc.RootElement.GetProperty("values").GetProperty("CLN");
        Assert.Equal("int", cln.GetProperty("type").GetString());
        Assert.Equal(3, cln.GetProperty("value").GetInt32());
        Assert.Equal("bool", doc.RootElement.GetProperty("values").GetProperty("TQ_V").GetProperty("type").GetString());
    }

    [Fact]
    public void File_is_written_once_at_the_end_of_a_frame_with_writes_and_not_for_unchanged_values()
    {
        var host = new HeadlessHost();
        var store = Store.Install(host.Runtime, folder);
        store.SetInt("a", 1);
        // Two changes in one frame are written together, hence a single file write.
        store.SetInt("a", 2);
        host.RunFrame();
        Assert.Equal(1, store.FileWrites);
        host.RunFrames(3);
        // Setting the value already held does not count as a change, so the total stays at 1 and
        // nothing is left unsaved.
        store.SetInt("a", 2);
        host.RunFrame();
        Assert.Equal(1, store.FileWrites);
        Assert.False(store.HasUnsavedChanges);
    }

    [Fact]
    public void Writes_made_by_the_quit_reach_the_file()
    {
        var host = new HeadlessHost();
        var store = Store.Install(host.Runtime, folder);
        var saver = new SceneObject("Saver").AddComponent<SaveOnPause>();
        saver.Store = store;
        host.RunFrame();
        // The quit first tells components of the pause, and SaveOnPause sets its key only then.
        // The store must write after that, or the key would be lost, since no further frame runs.
        host.Quit();
        Assert.Equal(1, new Store(folder).GetInt("paused"));
    }

    /// <summary>
    /// Writes during the pause notification, the last moment a component has before the quit is
    /// over. The call for resuming is ignored.
    /// </summary>
    private sealed class SaveOnPause : Component, IApplicationPauseHandler
    {
        /// <summary>
        /// Has to be assigned before the pause arrives; the tests do so right after adding the
        /// component.
        /// </summary>
        public Store Store = null!;
        public void OnApplicationPause(bool paused) { if (paused) Store.SetInt("paused", 1); }
    }

    [Fact]
    public void Delete_all_until_restart_empties_the_file_at_once_and_the_quit_writes_nothing_back()
    {
        var host = new HeadlessHost();
        var store = Store.Install(host.Runtime, folder);
        WriteEverything(store);
        host.RunFrame();
        var saver = new SceneObject("Saver").AddComponent<SaveOnPause>();
        saver.Store = store;

        Assert.True(store.DeleteAllUntilRestart());
        // Already empty on disk before any frame has run, so the deletion does not wait for the
        // usual write at the end of a frame.
        Assert.Equal(0, new Store(folder).Count);
        // From here on changes are ignored without an error, including the one SaveOnPause makes
        // during the quit, so nothing can bring the deleted save back.
        store.SetInt("i", 5);
        store.DeleteKey("b");
        Assert.Equal(0, store.Count);
        host.RunFrame();
        host.Quit();

        Assert.True(store.IsClosedUntilRestart);
        Assert.Equal(0, new Store(folder).Count);
    }

    [Fact]
    public void A_crash_between_the_temporary_write_and_the_rename_leaves_the_old_file()
    {
        var store = new Store(folder);
        store.SetInt("CLN", 4);
        store.Flush();
        var before = File.ReadAllText(SavePath);

        store.SetInt("CLN", 5);
        // Runs once the temporary file is written and before it replaces the save. The exception
        // does not escape; Flush reports it by returning false.
        store.BeforeRename = () => throw new IOException("power cut");
        Assert.False(store.Flush());
        // A real crash leaves the temporary behind; make sure it is there, half written.
        File.WriteAllText(store.TemporaryPath!, "{ \"values\": { \"CLN\": { \"type\": \"int\", \"va");

        Assert.Equal(before, File.ReadAllText(SavePath));
        // The restart reads 4 from the untouched save. The half-written temporary file is neither
        // read nor treated as a change to be saved.
        var restarted = new Store(folder);
        Assert.Equal(4, restarted.GetInt("CLN"));
        Assert.False(restarted.HasUnsavedChanges);
    }

    // Whole-file problems. Each text is written as Latin-1, so "\xff" is the single byte 0xFF (never valid UTF-8).
    public static TheoryData<string, string> UnreadableFiles => new()
    {
        { "empty", "" },
        { "truncated", "{ \"format\": \"drenvik-save\", \"version\": 1, \"values\": { \"CLN\": { \"type\": \"int\", \"value\": 3 " },
        { "not JSON", "level=3" },
        { "not an object", "[1, 2, 3]" },
        { "no values", "{ \"version\": 1 }" },
        { "newer version", "{ \"version\": 2, \"values\": {} }" },
        { "invalid UTF-8 in a key's name", "{ \"values\": { \"CL\xffN\": { \"type\": \"int\", \"value\": 3 } } }" },
        { "lone surrogate in a key's name", "{ \"values\": { \"CLN\\ud800\": { \"type\": \"int\", \"value\": 3 } } }" },
        { "invalid UTF-8 in the format", "{ \"format\": \"drenvik-sav\xe9\", \"values\": {} }" },
        { "lone surrogate in the format", "{ \"format\": \"\\udc00\", \"values\": {} }" },
        { "UTF-16", "\xff\xfe{\0}\0" },
        // Deeper than any JSON writer of .NET writes (1000): not JSON that the game or an editor could have made.
        { "too deep", "{ \"values\": { \"a\": { \"type\": " + new string('[', 1001) + "1" + new string(']', 1001) + " } } }" },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void Unreadable_file_is_moved_aside_named_in_the_log_and_play_starts_from_defaults(string kind, string content)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(SavePath, System.Text.Encoding.Latin1.GetBytes(content));

        var store = new Store(folder);

        Assert.Equal(1, store.GetInt("CLN", 1));
        Assert.Equal(0, store.Count);
        // The file has been moved, not copied, so the next write starts on a free name.
        Assert.False(File.Exists(SavePath));
        var aside = Assert.Single(Directory.GetFiles(folder, Store.DefaultFileName + ".unreadable-*"));
        // The kept copy must match byte for byte, including bytes that are not valid text.
        Assert.Equal(System.Text.Encoding.Latin1.GetBytes(content), File.ReadAllBytes(aside));
        // The log has to contain the full path of the kept file, not just say that there was a
        // problem.
        Assert.True(log.Contains(aside), $"the log names the kept file ({kind})");

        // The store goes on working after the loss, and its next save loads normally.
        store.SetInt("CLN", 2);
        store.Flush();
        Assert.Equal(2, new Store(folder).GetInt("CLN"));
    }

    [Fact]
    public void A_file_beyond_the_size_limit_is_set_aside_unread()
    {
        Directory.CreateDirectory(folder);
        // One byte over the limit, set as a length without writing any content.
        using (var f = File.Create(SavePath)) f.SetLength(Store.MaxFileBytes + 1);
        var store = new Store(folder);
        Assert.Equal(0, store.Count);
        Assert.Single(Directory.GetFiles(folder, "*.unreadable-*"));
    }

    [Fact]
    public void An_unwritable_folder_is_reported_once_and_saving_resumes_when_it_can()
    {
        // The data folder's place is taken by a file, so nothing can be created in it (even as root).
        File.WriteAllText(folder, "in the way");
        try
        {
            var host = new HeadlessHost();
            var store = Store.Install(host.Runtime, folder);
            store.SetInt("CLN", 2);
            host.RunFrame();
            // A second change in a second frame would give a second warning if failures were not
            // reported just once. The value itself stays readable in memory.
            store.SetInt("CLN", 3);
            host.RunFrame();
            Assert.Equal(3, store.GetInt("CLN"));
            Assert.True(store.HasUnsavedChanges);
            Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("cannot be saved"));
            Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);

            File.Delete(folder);
            // No setter is called here: after RetrySeconds the store tries again by itself and
            // writes the latest value, 3.
            host.RunFor(Store.RetrySeconds + 0.1);
            Assert.False(store.HasUnsavedChanges);
            Assert.Equal(3, new Store(folder).GetInt("CLN"));
        }
        finally
        {
            // Dispose deletes only a folder, so a file still in the way after a failed check has
            // to be removed here. Once saving has resumed the path is a folder and File.Exists is
            // false.
            if (File.Exists(folder)) File.Delete(folder);
        }
    }

    [Fact]
    public void Reading_a_key_as_another_type_gives_the_default_and_warns_once()
    {
        var store = new Store(null);
        store.SetInt("n", 5);
        // An int is not converted to a float: the result is the given default 2.5, not 5.
        Assert.Equal(2.5f, store.GetFloat("n", 2.5f));
        Assert.False(store.GetBool("n"));
        Assert.Equal(5, store.Get("n", 0));
        // Two mismatched reads, as float and as bool, share one warning for the key.
        Assert.Single(log.Lines, l => l.Message.Contains("\"n\""));
    }

    [Fact]
    public void Delete_and_delete_all_reach_the_file()
    {
        var store = new Store(folder);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.SetInt("c", 3);
        store.Flush();
        store.DeleteKey("a");
        // Deleting a key that does not exist is no error.
        store.DeleteKey("missing");
        store.Flush();
        // Sorted so that the comparison does not depend on the order in which Keys returns them.
        Assert.Equal(new[] { "b", "c" }, new Store(folder).Keys.Order());
        store.DeleteAll();
        store.Flush();
        Assert.Equal(0, new Store(folder).Count);
    }

    [Fact]
    public void Bad_keys_and_unsupported_types_are_refused_clearly()
    {
        var store = new Store(null);
        Assert.Throws<ArgumentException>(() => store.SetInt("", 1));
        // The generic setter has no stored form for a date, and the message must name the refused
        // type.
        var e = Assert.Throws<ArgumentException>(() => store.Set("when", DateTime.Now));
        Assert.Contains("DateTime", e.Message);
        Assert.Throws<ArgumentNullException>(() => store.SetString("s", null!));
        // Each refusal happens before anything is stored.
        Assert.Equal(0, store.Count);
    }
}
