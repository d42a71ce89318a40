using Drenvik.Drills;
using System.Diagnostics;
using System.Text.Json;
using _Drenvik_.Scripts.Game.Leveling;
using _Drenvik_.Scripts.Game.Skins;
using Drenvik.Desktop;
using Tovask.Scripts.Utilities;
using Packages.SaveStore;

namespace Drenvik.Tests.Faults;

/// <summary>
/// The real program, headless, going offline every few frames, killed with SIGKILL at twenty random
/// moments on one data folder: the save must always be readable, and never behind the last
/// going-offline save that the program noted as written.
/// </summary>
public sealed class CrashDrillTests : IDisposable
{
    private const int Kills = 20;
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "drenvik-crash-" + Guid.NewGuid().ToString("N"));

    public void Dispose() { try { Directory.Delete(dataDir, true); } catch (IOException) { } }

    [Fact]
    public void Killed_at_twenty_random_moments_the_save_is_readable_and_never_behind_the_last_offline_save()
    {
        int seed = Environment.TickCount;
        var random = new Random(seed);
        int checkedMarks = 0;
        for (int i = 0; i < Kills; i++)
        {
            // Each run starts at another level, so the saved level changes from run to run.
            int level = 1 + i % 7;
            using var child = ProgramProcess.Start(new[]
            {
                "--headless", "--frames", "100000000", "--data-dir", dataDir,
                "--offline-every", "0.05", "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture),
            });
            long notedBefore = NotesLength();
            var watch = Stopwatch.StartNew();
            // Half the kills land anywhere from start-up on; the other half after this run's first noted save, so a
            // slow, loaded machine (where start-up alone can outlast the delay) still checks saves made in play.
            bool afterSave = i % 2 == 1;
            if (afterSave)
                while (NotesLength() == notedBefore && watch.ElapsedMilliseconds < 30_000 && !child.HasExited) Thread.Sleep(5);
            int delayMs = afterSave ? random.Next(0, 800) : random.Next(150, 1500);
            var delay = Stopwatch.StartNew();
            while (delay.ElapsedMilliseconds < delayMs && !child.HasExited) Thread.Sleep(5);
            Assert.False(child.HasExited, $"run {i} ended on its own: {child.Error}");
            child.Kill();

            string where = $"run {i} (seed {seed}, killed {delayMs} ms after {(afterSave ? "its first noted save" : "start")}, {watch.ElapsedMilliseconds} ms in)";
            var last = LastNotedSave();
            var saved = ReadSave(where);
            if (last is null) continue;
            Assert.True(saved is not null, $"{where}: save {last.Mark} was noted but there is no save file");
            Assert.True(saved!.Mark >= last.Mark, $"{where}: the save holds mark {saved.Mark}, behind the noted save {last.Mark}");
            // The next save may have reached the file just before the kill, before it could be noted.
            Assert.True(saved.Mark <= last.Mark + 1, $"{where}: the save holds mark {saved.Mark}, beyond the next one after {last.Mark}");
            if (saved.Mark == last.Mark)
            {
                Assert.Equal(last.Values, saved.Values);
                checkedMarks++;
            }
        }
        Assert.True(checkedMarks > 0, "no kill came after a noted save; the drill checked nothing");

        // The game never had to set an unreadable save aside.
        Assert.Empty(Directory.GetFileSystemEntries(dataDir, "save.json.unreadable*"));
        var (code, _, error) = ProgramProcess.Run(60, "--headless", "--frames", "30", "--data-dir", dataDir);
        Assert.True(code == 0, $"the next run exited with {code}: {error}");
        Assert.Empty(Directory.GetFileSystemEntries(dataDir, "save.json.unreadable*"));
    }

    private long NotesLength()
    {
        var info = new FileInfo(Path.Combine(dataDir, OfflineDrill.LogFileName));
        return info.Exists ? info.Length : 0;
    }

    private sealed record Snapshot(int Mark, SortedDictionary<string, double> Values);

    /// <summary>The last complete line of the drill's notes (a line cut short by the kill is skipped).</summary>
    private Snapshot? LastNotedSave()
    {
        var path = Path.Combine(dataDir, OfflineDrill.LogFileName);
        if (!File.Exists(path)) return null;
        var text = File.ReadAllText(path);
        int end = text.LastIndexOf('\n');
        if (end < 0) return null;
        int start = text.LastIndexOf('\n', end - 1) + 1;
        using var doc = JsonDocument.Parse(text[start..end]);
        var values = new SortedDictionary<string, double>(StringComparer.Ordinal);
        int mark = 0;
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            if (p.Name == "mark") mark = p.Value.GetInt32();
            else values[p.Name] = p.Value.GetDouble();
        }
        return new Snapshot(mark, values);
    }

    /// <summary>Reads a copy of the save the way the game does; an unreadable file fails the test.</summary>
    private Snapshot? ReadSave(string where)
    {
        var path = Path.Combine(dataDir, SaveStore.DefaultFileName);
        if (!File.Exists(path)) return null;
        var copyDir = Path.Combine(Path.GetTempPath(), "drenvik-crash-copy-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(copyDir);
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            File.Copy(path, Path.Combine(copyDir, SaveStore.DefaultFileName));
            var store = new SaveStore(copyDir);
            Assert.False(log.Contains("could not be read"), $"{where}: the save file is unreadable: {string.Join(" | ", log.Lines.Select(l => l.Message))}\n{File.ReadAllText(path)}");
            var values = new SortedDictionary<string, double>(StringComparer.Ordinal);
            foreach (var key in store.Keys)
            {
                if (key == SaveKeys.CurrentLevelNumber || key.EndsWith(ShopItem.StateKeySuffix, StringComparison.Ordinal)) values[key] = store.GetInt(key);
                else if (key == TovaskSaveKeys.CurrencyAmount) values[key] = store.GetFloat(key);
            }
            return new Snapshot(store.GetInt(OfflineDrill.MarkKey), values);
        }
        finally
        {
            Log.RemoveSink(log);
            Directory.Delete(copyDir, true);
        }
    }
}
