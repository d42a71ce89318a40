using Drenvik.Drills;
using System.Text.RegularExpressions;
using _Drenvik_.Scripts.Game.Leveling;
using Drenvik.Desktop;
using Packages.SaveStore;

namespace Drenvik.Tests.Faults;

/// <summary>Bad save files and folders met by the whole program: it plays on, says so once, keeps what it could not read, and saves when it can.</summary>
public sealed class SaveFileFaultTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "drenvik-savefault-" + Guid.NewGuid().ToString("N"));

    public SaveFileFaultTests() => Directory.CreateDirectory(root);

    public void Dispose() { try { Directory.Delete(root, true); } catch (IOException) { } }

    private string DataDir => Path.Combine(root, "data");
    private string SavePath => Path.Combine(DataDir, SaveStore.DefaultFileName);

    public static TheoryData<string> BadSaves => new() { "corrupt", "empty", "truncated", "huge", "folder" };

    [Theory]
    [MemberData(nameof(BadSaves))]
    public void Unreadable_save_is_set_aside_once_and_play_starts_from_defaults(string kind)
    {
        Directory.CreateDirectory(DataDir);
        // Measured before the run, so the entry set aside can be compared with what was planted.
        long keptLength = WriteBadSave(kind);

        var (code, _, error) = ProgramProcess.Run(60, "--headless", "--frames", "120", "--data-dir", DataDir);

        Assert.True(code == 0, $"exit {code}: {error}");
        // Exactly one match is required: silence fails as much as a repeated report.
        Assert.Single(Regex.Matches(error, "could not be read"));
        Assert.Contains(SavePath, error);
        // Looks for files and folders alike, because in the "folder" case the entry set aside is
        // itself a directory.
        var aside = Assert.Single(Directory.GetFileSystemEntries(DataDir, "save.json.unreadable-*"));
        // A directory has no file length to read, so the "folder" case stops at the entry's
        // existence.
        if (kind != "folder") Assert.Equal(keptLength, new FileInfo(aside).Length);
        // The quit wrote a fresh save from defaults.
        Assert.Equal(1, new SaveStore(DataDir).GetInt(SaveKeys.CurrentLevelNumber, -1));
    }

    [Theory]
    [InlineData("save replaced by a folder")]
    [InlineData("folder cannot be created")]
    public void Save_folder_that_cannot_be_written_is_reported_once_and_saved_to_when_it_can(string obstacle)
    {
        string blocker;
        string dataDir;
        if (obstacle == "save replaced by a folder")
        {
            // Put in once the game has saved: no rename can land on a folder that holds something, even as root.
            dataDir = DataDir;
            blocker = SavePath;
        }
        else
        {
            // The data folder's parent is a regular file.
            blocker = root + "-file";
            File.WriteAllText(blocker, "not a folder");
            dataDir = Path.Combine(blocker, "data");
        }
        string save = Path.Combine(dataDir, SaveStore.DefaultFileName);
        try
        {
            using var child = ProgramProcess.Start(new[] { "--headless", "--frames", "100000000", "--offline-every", "0.1", "--data-dir", dataDir });
            if (obstacle == "save replaced by a folder")
            {
                Assert.True(child.WaitUntil(() => File.Exists(save), 60), "the game never saved: " + child.Error);
                File.Delete(save);
                Directory.CreateDirectory(Path.Combine(save, "inside"));
            }
            Assert.True(child.WaitUntil(() => child.Error.Contains("Progress cannot be saved"), 30), "no report that saving fails: " + child.Error);
            Thread.Sleep(300); // many more failing saves
            Assert.False(child.HasExited, child.Error);
            if (Directory.Exists(blocker)) Directory.Delete(blocker, true); else File.Delete(blocker);

            Assert.True(child.WaitUntil(() => File.Exists(save) && File.Exists(Path.Combine(dataDir, OfflineDrill.LogFileName)), 30), "nothing was saved once the folder could be written");
            child.Kill();
            Assert.Single(Regex.Matches(child.Error, "Progress cannot be saved"));
            Assert.True(new SaveStore(dataDir).GetInt(OfflineDrill.MarkKey) > 0, "the save holds no going-offline save");
        }
        finally
        {
            if (File.Exists(blocker)) File.Delete(blocker);
            if (dataDir != DataDir && Directory.Exists(blocker)) Directory.Delete(blocker, true);
        }
    }

    /// <summary>
    /// Plants the bad save and returns its length in bytes, or 0 for a folder. DataDir must already
    /// exist.
    /// </summary>
    private long WriteBadSave(string kind)
    {
        switch (kind)
        {
            case "corrupt":
                var noise = new byte[700];
                // The fixed seed gives the same 700 bytes on each run, so a failure can be
                // repeated.
                new Random(11).NextBytes(noise);
                File.WriteAllBytes(SavePath, noise);
                break;
            case "empty":
                File.WriteAllBytes(SavePath, Array.Empty<byte>());
                break;
            case "truncated":
                var store = new SaveStore(DataDir);
                store.SetInt(SaveKeys.CurrentLevelNumber, 9);
                store.SetString("Name", new string('x', 200));
                store.Flush();
                var full = File.ReadAllBytes(SavePath);
                // The store wrote this file itself, so the first half that remains begins like a
                // real save.
                File.WriteAllBytes(SavePath, full[..(full.Length / 2)]);
                break;
            case "huge":
                using (var f = new FileStream(SavePath, FileMode.Create))
                {
                    f.Write("{\"format\":\"drenvik-save\",\"version\":1,\"values\":{\"CLN\":{\"type\":\"string\",\"value\":\""u8);
                    var chunk = new byte[1 << 20];
                    Array.Fill(chunk, (byte)'a');
                    // Twelve chunks of 1,048,576 bytes put 12,582,912 bytes into one string value.
                    // The closing text below completes the JSON, so this case differs from a
                    // truncated file.
                    for (int i = 0; i < 12; i++) f.Write(chunk);
                    f.Write("\"}}}"u8);
                }
                break;
            case "folder":
                Directory.CreateDirectory(Path.Combine(SavePath, "inside"));
                return 0;
        }
        return new FileInfo(SavePath).Length;
    }
}
