/*
 * Runs the whole game under a headless host and lets the autopilot play until it asks to quit.
 * Start resets the static state, then builds a game on this test's own data folder with the given
 * options. The tests compare the autopilot's own results with what the game reports, and the
 * longer run also checks the save and analytics files left in that folder.
 */
using Drenvik.Tests.Support;
using _Drenvik_;
using _Drenvik_.Scripts.Game.Collectibles;
using _Drenvik_.Scripts.Game.Leveling;
using System.Text.Json;
using Engine.Hosting;
using Packages.SaveStore;
using Tovask.Scripts.Systems;
using Tovask.Scripts.Systems.VibrationSystem;

namespace Drenvik.Tests.Autopilot;

/// <summary>The autopilot playing the shipped game headless, as `--headless --autoplay --level N` does.</summary>
public sealed class AutopilotGameTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the fresh GUID gives each case an empty
    /// save to start from.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "drenvik-autopilot-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        GameStatics.Reset();
        // A folder that was never created raises DirectoryNotFoundException, which is an
        // IOException, so it is ignored along with files still in use.
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    private (DrenvikGame Game, HeadlessHost Host) Start(Dictionary<string, string> options)
    {
        // The managers' static state outlives a game within the process, so it is cleared before
        // the new game is built, whatever ran earlier.
        GameStatics.Reset();
        var game = new DrenvikGame();
        var host = new HeadlessHost(game, new HostContext
        {
            DataDirectory = dataDir,
            ContentDirectory = AppPaths.DefaultContentDirectory(),
            Headless = true,
            Options = options,
        }, strict: false);
        return (game, host);
    }

    [Fact]
    public void Three_levels_in_a_row_through_the_end_screens_agree_with_the_save_and_analytics_files()
    {
        var (game, host) = Start(new Dictionary<string, string> { ["autoplay"] = "true", ["levels"] = "3" });

        Assert.True(host.RunUntil(() => host.Runtime.QuitRequested, maxSeconds: 300));
        // The host quits before the files are read, so anything written on quitting is part of the
        // check.
        host.Quit();

        var results = game.Autopilot!.Results;
        Assert.Equal(new[] { 1, 2, 3 }, results.Select(r => r.Level));
        Assert.All(results, r => Assert.Equal("won", r.Result));
        var sections = game.ReportSections(host.Runtime).ToDictionary(s => s.Key, s => s.Value);
        // Winning levels 1, 2 and 3 leaves the game standing at level 4, and the save must say the
        // same.
        Assert.Equal(4, sections["level"]);
        // With each level's gems added up, the reported currency and the saved amount must both
        // match to two decimals, so a level paid twice or not at all shows up.
        float paid = results.Sum(r => r.Gems);
        Assert.Equal(paid, (float)sections["currency"]!, 2);

        var save = new SaveStore(dataDir);
        // The -1 defaults differ from the expected values, so a missing key fails the test.
        Assert.Equal(4, save.GetInt("CLN", -1));
        Assert.Equal(3, save.GetInt("LCA", -1));
        Assert.Equal(paid, save.GetFloat("TQ_CA", -1f), 2);
        // The "or" belongs to the name pattern, so the sdk condition covers both event names. A
        // level_start line with level_number 2 becomes "level_start:2", and file order is kept,
        // which lets the next assertion check the sequence as well.
        var levelEvents = File.ReadLines(Path.Combine(dataDir, "analytics.jsonl"))
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("sdk").GetString() == "appmetrica" && e.GetProperty("name").GetString() is "level_start" or "level_finish")
            .Select(e => $"{e.GetProperty("name").GetString()}:{e.GetProperty("parameters").GetProperty("level_number").GetInt32()}");
        Assert.Equal(new[] { "level_start:1", "level_finish:1", "level_start:2", "level_finish:2", "level_start:3", "level_finish:3" }, levelEvents);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void It_starts_the_level_through_the_joystick_and_wins_it(int level)
    {
        var (game, host) = Start(new Dictionary<string, string> { ["autoplay"] = "true", ["level"] = level.ToString(System.Globalization.CultureInfo.InvariantCulture) });

        Assert.True(host.RunUntil(() => host.Runtime.QuitRequested, maxSeconds: 120));

        // Only "level" is given, not "levels", and the run must then end by itself after exactly
        // one level.
        var result = Assert.Single(game.Autopilot!.Results);
        Assert.Equal(level, result.Level);
        Assert.Equal("won", result.Result);
        // It aims for the richest socket and, the run being the same whatever ran before it, docks there.
        Assert.Equal(10, result.SocketGems);
        // With the socket's 10 gems the total must reach at least 20, so gems from elsewhere are
        // required too. The result's text is the failure message.
        Assert.True(result.Gems >= result.SocketGems!.Value + 10 && result.CableLength >= 10, result.ToString());
        var sections = game.ReportSections(host.Runtime).ToDictionary(s => s.Key, s => s.Value);
        Assert.Equal(1, sections["levelsWon"]);
    }
}
