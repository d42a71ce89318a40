/*
 * Runs the whole game headless under the autopilot, with a SoakProbe wrapped around it, to find
 * handlers that outlive their level. One test compares the probe's samples across fourteen level
 * starts; the other plants two handlers on purpose to show that the census notices them. Both go
 * through Start, and because the game and the log keep static state, setup and Dispose reset it
 * around each test.
 */
using Drenvik.Drills;
using Drenvik.Tests.Support;
using System.Globalization;
using _Drenvik_;
using _Drenvik_.Scripts.Game.Collectibles;
using _Drenvik_.Scripts.Game.Leveling;
using _Drenvik_.Scripts.Game.Skins;
using Drenvik.Desktop;
using Engine.Hosting;
using Tovask.Scripts.Systems;
using Tovask.Scripts.Systems.GameStateSystem;
using Tovask.Scripts.Systems.VibrationSystem;

namespace Drenvik.Tests.Soak;

/// <summary>
/// A short soak of the real game: the autopilot plays generated levels in a row while the probe counts
/// the handlers on every static notification and on the event bus at each level start. A subscription
/// that outlives its level makes a count grow.
/// </summary>
public sealed class ShortSoakTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test instance its own save folder, so no progress carries over from
    /// another run.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "drenvik-soak-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink log = new();

    public ShortSoakTests()
    {
        GameStatics.Reset();
        Log.AddSink(log);
    }

    public void Dispose()
    {
        Log.RemoveSink(log);
        GameStatics.Reset();
        // A folder that was never created raises DirectoryNotFoundException, which is an
        // IOException and is ignored here too.
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The host runs the probe, which holds the game; the game is returned as well so that a test
    /// can read its autopilot results.
    /// </summary>
    private (SoakProbe Probe, DrenvikGame Game, HeadlessHost Host) Start(int level, int levels)
    {
        var game = new DrenvikGame();
        var probe = new SoakProbe(game);
        var host = new HeadlessHost(probe, new HostContext
        {
            DataDirectory = dataDir,
            ContentDirectory = AppPaths.DefaultContentDirectory(),
            Headless = true,
            Options = new Dictionary<string, string>
            {
                ["autoplay"] = "true",
                ["level"] = level.ToString(CultureInfo.InvariantCulture),
                ["levels"] = levels.ToString(CultureInfo.InvariantCulture),
            },
        }, strict: false);
        return (probe, game, host);
    }

    [Fact]
    public void Fourteen_levels_in_a_row_log_no_error_and_leave_every_handler_count_as_it_was()
    {
        var (probe, game, host) = Start(level: 6, levels: 14);

        // The limit is 240 s of game time per level, 3360 s in all; the run ends earlier, as soon
        // as the game asks to quit.
        Assert.True(host.RunUntil(() => host.Runtime.QuitRequested, maxSeconds: 14 * 240));
        host.Quit();

        Assert.Equal(14, game.Autopilot!.Results.Count);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
        Assert.True(probe.Count >= 14, $"{probe.Count} level starts sampled");
        // The first level sets up what is made on first use (the tweens' runner, advertisement callbacks):
        // from the second level start on nothing may change.
        var baseline = probe[1].Handlers;
        // These checks keep the comparison from passing on an empty census: static events and bus
        // subscriptions must both have been found.
        Assert.True(baseline.Count > 50, $"only {baseline.Count} notifications were found");
        Assert.Contains(baseline.Keys, k => k.Contains("GameStateManager.OnGameStateChange", StringComparison.Ordinal));
        Assert.Contains(baseline.Keys, k => k.Contains("PubSubManager.parameterizedSubscribers[", StringComparison.Ordinal));
        Assert.Contains(baseline.Keys, k => k.Contains("StateChanged", StringComparison.Ordinal));
        var changes = new List<string>();
        for (int i = 2; i < probe.Count; i++)
        {
            var sample = probe[i];
            // The union also covers names present in only one sample. A missing name counts as 0,
            // so a handler that first appears at a later start is reported as "0 -> 1".
            foreach (var name in baseline.Keys.Union(sample.Handlers.Keys))
            {
                int was = baseline.GetValueOrDefault(name), now = sample.Handlers.GetValueOrDefault(name);
                if (was != now) changes.Add($"start {sample.Play} (level {sample.Level}): {name} {was} -> {now}");
            }
        }
        Assert.True(changes.Count == 0, string.Join('\n', changes.Take(12)));
    }

    [Fact]
    public void A_handler_left_on_a_static_event_or_the_bus_shows_in_the_census()
    {
        var (_, _, host) = Start(level: 6, levels: 1);
        host.RunFor(2);
        var census = new HandlerCensus();
        census.Take();
        // The comparison below relies on the second Take leaving this earlier result unchanged.
        var before = census.Handlers;

        // Kept in a variable so that the finally block removes the very delegate that was added.
        GameStateChangeDelegate leaked = _ => { };
        GameStateManager.OnGameStateChange += leaked;
        Tovask.Scripts.Systems.PubSubSystem.PubSubManager.RegisterListener<ShortSoakTests>(() => { });
        try
        {
            census.Take();
            var after = census.Handlers;
            // Using this test class as the message type gives the bus listener a key of its own,
            // so exactly two names should differ.
            var grown = after.Where(kv => kv.Value != before.GetValueOrDefault(kv.Key)).Select(kv => kv.Key).ToList();
            Assert.Equal(2, grown.Count);
            Assert.Contains(grown, k => k.EndsWith("GameStateManager.OnGameStateChange", StringComparison.Ordinal));
            Assert.Contains(grown, k => k.EndsWith("nonParameterizedSubscribers[ShortSoakTests]", StringComparison.Ordinal));
        }
        finally
        {
            GameStateManager.OnGameStateChange -= leaked;
        }
    }
}
