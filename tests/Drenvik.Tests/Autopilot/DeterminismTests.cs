using System.Globalization;
using System.Text.Json;
using Drenvik.Tests.Faults;
using Drenvik.Tests.Support;
using _Drenvik_;
using Engine.Hosting;

namespace Drenvik.Tests.Autopilot;

/// <summary>
/// A level started the same way plays out the same, step for step: the autopilot's runs agree on the
/// state hash at the level's end whether the level runs alone in a process of its own, after other
/// levels in this one, in either order, or straight after the level before it.
/// </summary>
public sealed class DeterminismTests : IDisposable
{
    // Hand-built 3 (food, gem, steps) and 5 (hammers, a moving socket); generated 27 (a blade two segments
    // reach in one step, which Jitter2 reports in varying order), 792 (hammers, a socket ride, a blade tunnel)
    // and 793 (a socket ride, blade stairs and a blade tunnel), all won by the autopilot.
    private static readonly int[] Levels = { 3, 5, 27, 792, 793 };

    private readonly List<string> folders = new();

    public void Dispose()
    {
        GameStatics.Reset();
        foreach (var f in folders) try { Directory.Delete(f, true); } catch (IOException) { }
    }

    private string NewFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "drenvik-determinism-" + Guid.NewGuid().ToString("N"));
        folders.Add(dir);
        return dir;
    }

    /// <summary>Plays <paramref name="count"/> levels from <paramref name="level"/> on in this process, on a fresh data folder.</summary>
    private IReadOnlyList<(int Level, string Hash, int Steps, string Result)> PlayHere(int level, int count = 1)
    {
        GameStatics.Reset();
        var game = new DrenvikGame();
        var host = new HeadlessHost(game, new HostContext
        {
            DataDirectory = NewFolder(),
            ContentDirectory = AppPaths.DefaultContentDirectory(),
            Headless = true,
            Options = new Dictionary<string, string>
            {
                ["autoplay"] = "true",
                ["ads"] = "nofill",
                ["level"] = level.ToString(CultureInfo.InvariantCulture),
                ["levels"] = count.ToString(CultureInfo.InvariantCulture),
            },
        }, strict: false);
        Assert.True(host.RunUntil(() => host.Runtime.QuitRequested, maxSeconds: 200 * count));
        host.Runtime.Shutdown();
        return game.Autopilot!.Results.Select(r => (r.Level, r.StateHash, r.Steps, r.Result)).ToList();
    }

    [Fact]
    public void Each_level_ends_on_the_same_state_hash_alone_in_a_process_after_others_in_either_order_and_after_the_level_before()
    {
        var forward = new Dictionary<int, (string Hash, int Steps, string Result)>();
        foreach (int level in Levels)
        {
            var r = Assert.Single(PlayHere(level));
            Assert.Equal(level, r.Level);
            Assert.Matches("^[0-9a-f]{16}$", r.Hash);
            forward[level] = (r.Hash, r.Steps, r.Result);
        }
        foreach (int level in Levels.Reverse())
        {
            var r = Assert.Single(PlayHere(level));
            Assert.Equal(forward[level], (r.Hash, r.Steps, r.Result));
        }

        // Level 793 straight after 792 in one game: the end screens, the reload and the autopilot's own
        // state between them leave nothing that changes how it plays.
        var chain = PlayHere(792, count: 2);
        Assert.Equal(new[] { 792, 793 }, chain.Select(r => r.Level));
        foreach (var r in chain) Assert.Equal(forward[r.Level], (r.Hash, r.Steps, r.Result));

        // Processes of their own, each on a fresh data folder, run what ran here.
        foreach (int level in new[] { 5, 27, 27, 793 })
        {
            string report = Path.Combine(NewFolder(), "report.json");
            var (exit, output, error) = ProgramProcess.Run(240, "--headless", "--autoplay", "--ads", "nofill",
                "--level", level.ToString(CultureInfo.InvariantCulture), "--data-dir", NewFolder(), "--report", report);
            Assert.True(exit == 0, output + error);
            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            var played = doc.RootElement.GetProperty("levels")[0];
            Assert.Equal(forward[level], (played.GetProperty("StateHash").GetString()!, played.GetProperty("Steps").GetInt32(), played.GetProperty("Result").GetString()!));
        }
    }
}
