/*
 * Damages good saves and content files at random and checks, inside the test process, how the save
 * store, the content check and the whole game take them. Both tests loop alike: Mutations alters
 * an intact original, the reader or validator gives its verdict, Count tallies the outcome, and a
 * last assertion requires that the main outcomes were reached. StartGame supplies the headless
 * game for the cases that are played. Log is static and shared, so each test adds its own sink,
 * clears it between cases, compares ErrorCount before and after, and removes the sink in a finally
 * block.
 */
using System.Text;
using _Drenvik_;
using _Drenvik_.Scripts.Game.Leveling;
using _Drenvik_.Scripts.Game.Skins;
using Drenvik.FuzzDrill;
using Drenvik.Tests.Support;
using Engine.Content;
using Engine.Hosting;
using Packages.SaveStore;
using Tovask.Scripts.Systems.CurrencySystem;
using Tovask.Scripts.Utilities;
using Xunit.Abstractions;

namespace Drenvik.Tests.Faults;

/// <summary>
/// The fuzz drill, short: a few hundred damaged copies of a real save, of level scenes and of settings files.
/// A save is either read (a bad value reading as its default) or set aside, never anything else, and what the
/// game then writes reads back clean; a content file is either reported by the content check, naming the file
/// (and the entry or field when its JSON is still whole), or the game starts on it and plays without an error.
/// Some of each kind are started as the whole game headless. A fixed seed makes a failure repeatable; the long
/// drill (tools/FuzzDrill) runs thousands of cases through the real program. The drill's environment (files in the
/// way, a closed console, low limits, no home) needs child processes: its short form is EnvironmentFaultTests.
/// </summary>
public sealed class FuzzDrillTests : IDisposable
{
    private const int SaveCases = 300;
    /// <summary>
    /// Taken in turn over the seven ContentTargets, so the first six get 43 cases each and the last
    /// gets 42.
    /// </summary>
    private const int ContentCases = 300;
    /// <summary>
    /// With 300 save cases this picks i = 0, 25, up to 275: 12 whole-game starts and 288 direct
    /// reads by SaveStore.
    /// </summary>
    private const int WholeGameEvery = 25;

    private readonly string root = Path.Combine(Path.GetTempPath(), "drenvik-fuzz-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper output;

    public FuzzDrillTests(ITestOutputHelper output)
    {
        this.output = output;
        Directory.CreateDirectory(root);
    }

    public void Dispose()
    {
        // StartGame resets before each game; this reset keeps the last game's static state from
        // reaching the next test.
        GameStatics.Reset();
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    /// <summary>
    /// Resets the game's statics first, so one test can start many games in a row in the same
    /// process. Callers end a game with Quit before they look at what it left.
    /// </summary>
    private static HeadlessHost StartGame(string dataDir, string contentDir, int? level = null, bool autoplay = false)
    {
        GameStatics.Reset();
        var options = new Dictionary<string, string> { ["ads"] = "nofill" };
        if (autoplay) options["autoplay"] = "true";
        if (level is int l) options["level"] = l.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return new HeadlessHost(new DrenvikGame(), new HostContext { DataDirectory = dataDir, ContentDirectory = contentDir, Headless = true, Options = options }, strict: false);
    }

    /// <summary>A save as the game writes it after some play: every kind of value it keeps.</summary>
    private byte[] RealSave()
    {
        var dir = Path.Combine(root, "seed");
        var host = StartGame(dir, AppPaths.DefaultContentDirectory(), level: 3);
        host.RunFrames(60);
        host.Quit();
        // Read after Quit. If the game has written no save by then, this throws and the test stops
        // before its first case.
        return File.ReadAllBytes(Path.Combine(dir, SaveStore.DefaultFileName));
    }

    [Fact]
    public void Damaged_saves_are_read_or_set_aside_and_what_the_game_writes_next_reads_back_clean()
    {
        var original = RealSave();
        // One generator feeds all cases in order, so case 40 can be repeated only by drawing the
        // 40 mutations before it as well.
        var random = new Random(1914);
        var outcomes = new Dictionary<string, int>(StringComparer.Ordinal);
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            for (int i = 0; i < SaveCases; i++)
            {
                // Each case damages the intact original, so damage does not pile up from case to
                // case.
                var mutation = Mutations.OfSave(original, random);
                var dir = Path.Combine(root, "save-" + i);
                Directory.CreateDirectory(dir);
                File.WriteAllBytes(Path.Combine(dir, SaveStore.DefaultFileName), mutation.Bytes);
                string where = $"case {i} ({mutation})";
                log.Lines.Clear();

                if (i % WholeGameEvery == 0)
                {
                    // ErrorCount is a running total, so the test compares it with its value before
                    // the start instead of with zero.
                    int errors = Log.ErrorCount;
                    var host = StartGame(dir, AppPaths.DefaultContentDirectory());
                    host.RunFrames(30);
                    host.Quit();
                    Assert.True(Log.ErrorCount == errors, $"{where}: the game logged an error: {string.Join(" | ", log.Lines)}");
                    Assert.True(LevelCounter.CurrentLevelNumber >= 1, where);
                    Assert.True(float.IsFinite(GameCurrencyManager.CurrencyAmount) && GameCurrencyManager.CurrencyAmount >= 0, where);
                    Assert.All(SkinManager.SkinSettings, s => Assert.True(Enum.IsDefined(s.State), where));
                    Count(outcomes, "started whole");
                }
                else
                {
                    var store = new SaveStore(dir);
                    // Creating the store has already read the file, so a damaged save has been set
                    // aside by now, before any value is asked for.
                    bool setAside = Directory.GetFileSystemEntries(dir, "save.json.unreadable-*").Length == 1;
                    if (setAside)
                    {
                        // A save set aside must leave an empty store, with nothing half read from
                        // the damaged file.
                        Assert.True(store.Count == 0, where);
                        Assert.Single(log.Lines, l => l.Message.Contains("could not be read"));
                    }
                    Assert.True(log.Lines.Count <= 1, $"{where}: more than one warning while reading: {string.Join(" | ", log.Lines)}");
                    // The log tells the last two outcomes apart: no line means a clean read, and
                    // one line, the most allowed above, means a value was replaced.
                    Count(outcomes, setAside ? "set aside" : log.Lines.Count == 0 ? "read" : "read, a value defaulted");
                    ReadAsTheGameDoes(store, where);
                    // Gives the store a value to write, even when it is empty because the save was
                    // set aside, so the next read meets a file made by this store.
                    store.SetInt(SaveKeys.CurrentLevelNumber, 2);
                    Assert.True(store.Flush(), where);
                }

                // Whatever the game wrote after reading reads back with no warning.
                log.Lines.Clear();
                // Both branches arrive here: the file now in the folder was left by the game's
                // Quit or by Flush.
                var again = new SaveStore(dir);
                Assert.True(log.Lines.Count == 0, $"{where}: the next read complained: {string.Join(" | ", log.Lines)}");
                ReadAsTheGameDoes(again, where);
            }
        }
        finally { Log.RemoveSink(log); }
        output.WriteLine(string.Join(", ", outcomes.Select(o => $"{o.Key} {o.Value}")));
        // Guards against an empty success: if the mutations became too mild or too harsh to
        // produce both outcomes, the checks above would prove little.
        Assert.True(outcomes.GetValueOrDefault("set aside") > 0 && outcomes.GetValueOrDefault("read, a value defaulted") > 0, "the drill did not reach both outcomes");
    }

    /// <summary>
    /// Checks that values are usable, not that they equal the originals, because damage can turn
    /// one valid number into another.
    /// </summary>
    private static void ReadAsTheGameDoes(SaveStore store, string where)
    {
        Assert.InRange(store.GetInt(SaveKeys.CurrentLevelNumber, 1, 1, int.MaxValue), 1, int.MaxValue);
        Assert.True(float.IsFinite(store.GetFloat(TovaskSaveKeys.CurrencyAmount, 0f, 0f, GameCurrencyManager.MaxAmount)), where);
        Assert.True(double.IsFinite(store.GetDouble(TovaskSaveKeys.LastTimeOnline, 1.0)), where);
        // ToList copies the keys first, so the loop would survive a read that changes the store.
        foreach (var key in store.Keys.ToList())
            if (key.EndsWith(ShopItem.StateKeySuffix, StringComparison.Ordinal))
                Assert.True(Enum.IsDefined(store.GetEnum(key, EItemState.Locked)), where);
        foreach (var key in store.Keys.ToList())
            if (store.TryGetValue(key, out var v) && v.Type == SaveValueType.String) Assert.NotNull(store.GetString(key));
    }

    // A level scene a new player starts on, one played later, and settings of every sort: numbers, lists, records.
    private static readonly (string File, int? Level)[] ContentTargets =
    {
        ("Scenes/Level1.json", null),
        ("Scenes/Level3.json", 3),
        ("Resources/Offline System/Settings.json", null),
        ("Resources/Game Currency System/Settings.json", null),
        ("Resources/Skins/Common/02 Candy.json", null),
        ("Resources/Advertising System/Settings.json", null),
        ("Resources/Graphics System/Quality 2 Medium.json", null),
    };

    [Fact]
    public void Damaged_content_is_reported_naming_the_file_or_the_game_starts_on_it_and_plays()
    {
        var contentDir = Path.Combine(root, "content");
        CopyShippedContent(contentDir);
        // This host has no game of its own. The save store is attached and DrenvikGame.Configure
        // called by hand, which gives the validator a configured runtime that is reused for every
        // case.
        var checker = new HeadlessHost(context: new HostContext { DataDirectory = Path.Combine(root, "check"), ContentDirectory = contentDir, Headless = true }, strict: false);
        new SaveStore(null).Attach(checker.Runtime);
        new DrenvikGame().Configure(checker.Runtime, new HostContext { DataDirectory = Path.Combine(root, "check"), ContentDirectory = contentDir, Headless = true });
        // The undamaged copy must pass first; otherwise a problem reported in the loop might not
        // come from the mutation.
        Assert.Empty(ContentValidator.Validate(checker.Runtime));

        var random = new Random(1915);
        var outcomes = new Dictionary<string, int>(StringComparer.Ordinal);
        var log = new MemoryLogSink();
        // Counts settings files that passed the check, not games: the condition below stops before
        // the increment for a scene. The first, fourth and seventh of them are played, and so on
        // by threes.
        int started = 0;
        for (int i = 0; i < ContentCases; i++)
        {
            var (file, level) = ContentTargets[i % ContentTargets.Length];
            var path = Path.Combine(contentDir, file);
            // Reading the file afresh is sound because the finally block below has restored it, so
            // just one file is damaged at a time.
            var original = File.ReadAllBytes(path);
            var mutation = Mutations.OfContent(original, random);
            string where = $"case {i}, {file} ({mutation})";
            File.WriteAllBytes(path, mutation.Bytes);
            try
            {
                // A game played in an earlier case ran on a runtime of its own, so the checker's
                // is made current again before it validates.
                checker.Runtime.MakeCurrent();
                var problems = ContentValidator.Validate(checker.Runtime);
                if (problems.Count > 0)
                {
                    // A problem may name the damaged file itself or a folder above it: for
                    // "Resources/Skins/Common/02 Candy.json", a report on "Resources/" is accepted
                    // too.
                    foreach (var p in problems)
                        Assert.True(p.File == file || (p.File.EndsWith('/') && file.StartsWith(p.File, StringComparison.Ordinal)), $"{where}: a report names another file: {p}");
                    // An entry or field is demanded only if the bytes still parse and the mutation
                    // kept the JSON form; for a torn file, naming the file is enough.
                    bool wholeJson = IsJson(mutation.Bytes);
                    if (wholeJson && mutation.KeepsJsonForm)
                        Assert.True(problems.Any(p => p.Field.Length > 0 || p.Entry.Length > 0), $"{where}: the report names no entry or field: {string.Join(" | ", problems)}");
                    Count(outcomes, "reported");
                    // The finally block still runs on continue, so the original is put back here
                    // too.
                    continue;
                }
                // Passed: the game must take it. Every passing scene is played; settings now and then.
                if (level is null && !file.StartsWith("Scenes/", StringComparison.Ordinal) && started++ % 3 != 0) { Count(outcomes, "passed"); continue; }
                log.Lines.Clear();
                Log.AddSink(log);
                int errors = Log.ErrorCount;
                try
                {
                    // The autopilot drives the cable along the damaged track for four seconds.
                    var host = StartGame(Path.Combine(root, "game-" + i), contentDir, level, autoplay: true);
                    host.RunFrames(240);
                    host.Quit();
                }
                catch (Exception e)
                {
                    // Turns an exception from the start, the frames or Quit into a failure that
                    // names the case and its mutation.
                    Assert.Fail($"{where}: passed the content check, then the game failed: {e}");
                }
                finally { Log.RemoveSink(log); }
                Assert.True(Log.ErrorCount == errors, $"{where}: passed the content check, then the game logged an error: {string.Join(" | ", log.Lines.Where(l => l.Level == LogLevel.Error))}");
                Count(outcomes, "passed and played");
            }
            finally
            {
                // Restores the file whatever the outcome, since later cases validate and play the
                // same content folder.
                File.WriteAllBytes(path, original);
            }
        }
        output.WriteLine(string.Join(", ", outcomes.Select(o => $"{o.Key} {o.Value}")));
        // Without both outcomes the drill would have tested just one side of the rule that content
        // is either reported or playable.
        Assert.True(outcomes.GetValueOrDefault("reported") > 0 && outcomes.GetValueOrDefault("passed and played") > 0, "the drill did not reach both outcomes");
    }

    private static bool IsJson(byte[] bytes)
    {
        try
        {
            // Uses the content reader's own options, so what counts as whole JSON here follows the
            // syntax that reader allows.
            using var doc = System.Text.Json.JsonDocument.Parse(bytes, ContentReader.DocumentOptions);
            // This encoding throws on invalid bytes instead of replacing them, so a file that
            // parses but holds broken UTF-8 counts as not whole.
            new UTF8Encoding(false, true).GetString(bytes);
            return true;
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or DecoderFallbackException) { return false; }
    }

    private static void CopyShippedContent(string target)
    {
        var source = Path.Combine(AppContext.BaseDirectory, "Content");
        foreach (var f in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(target, Path.GetRelativePath(source, f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            // Throws if the file exists, so the target has to be a new folder.
            File.Copy(f, to);
        }
    }

    /// <summary>
    /// An outcome not yet in the table reads as 0, so its first case stores 1.
    /// </summary>
    private static void Count(Dictionary<string, int> outcomes, string outcome) => outcomes[outcome] = outcomes.GetValueOrDefault(outcome) + 1;
}
