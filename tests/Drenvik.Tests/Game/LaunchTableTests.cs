using Drenvik.Tests.Support;
using _Drenvik_;
using Engine.Hosting;
using Tovask.Scripts.Systems;

namespace Drenvik.Tests.Game;

/// <summary>The game's own launch table (not stand-ins): what each row declares, and the order it runs in.</summary>
public sealed class LaunchTableTests
{
    // Rows of systems this game leaves out (upgrades, score, input, attribution) are not in the table;
    // a dependency on a left-out class has no effect, so CreativeManager and the console's actions list none.
    private static readonly Dictionary<string, string[]> DeclaredDependencies = new()
    {
        ["SkinManager"] = new[] { "OfflineManager" },
        ["LevelCounter"] = new[] { "PubSubManager" },
        ["CollectiblesCounter"] = new[] { "GameStateManager" },
        ["VibrationManager"] = new[] { "PubSubManager" },
        ["PubSubManager"] = Array.Empty<string>(),
        ["PoolingManager"] = Array.Empty<string>(),
        ["OfflineManager"] = Array.Empty<string>(),
        ["GraphicsManager"] = Array.Empty<string>(),
        ["FadeGameManager"] = new[] { "PubSubManager" },
        ["GameCurrencyManager"] = new[] { "OfflineManager", "PubSubManager" },
        ["CreativeManager"] = Array.Empty<string>(),
        ["ConsoleDefaultActionsAndVariables"] = Array.Empty<string>(),
        ["AudioManager"] = new[] { "PubSubManager" },
        ["AnalyticsManager"] = Array.Empty<string>(),
        ["AppMetricaManager"] = new[] { "AnalyticsManager" },
        ["FacebookManager"] = Array.Empty<string>(),
        ["AdvertisingManager"] = new[] { "PubSubManager" },
    };

    private const string RunOrder =
        "OfflineManager, PubSubManager, CollectiblesCounter, VibrationManager, LevelCounter, PoolingManager, SkinManager, " +
        "GraphicsManager, FadeGameManager, GameCurrencyManager, CreativeManager, ConsoleDefaultActionsAndVariables, " +
        "AudioManager, AnalyticsManager, AppMetricaManager, FacebookManager, AdvertisingManager";

    [Fact]
    public void Every_row_is_declared_in_table_order_with_its_dependencies()
    {
        var registry = TovaskCore.BuildRegistry(GameLaunchTable.Classes);
        Assert.Equal(DeclaredDependencies.Keys, registry.Select(e => e.Name));
        foreach (var entry in registry)
            Assert.True(DeclaredDependencies[entry.Name].Order().SequenceEqual(entry.Dependencies.Select(d => d.Name).Order()),
                $"{entry.Name} depends on {string.Join(", ", entry.Dependencies.Select(d => d.Name))}");
    }

    [Fact]
    public void Real_game_start_up_runs_the_table_in_the_documented_order()
    {
        GameStatics.Reset();
        var dir = Path.Combine(Path.GetTempPath(), "drenvik-launch-" + Guid.NewGuid().ToString("N"));
        try
        {
            int errorsBefore = Log.ErrorCount;
            _ = new HeadlessHost(new DrenvikGame(), new HostContext { DataDirectory = dir, ContentDirectory = AppPaths.DefaultContentDirectory(), Headless = true });
            Assert.Equal(RunOrder, string.Join(", ", TovaskCore.RunOrder.Select(e => e.Name)));
            Assert.Equal(errorsBefore, Log.ErrorCount);
        }
        finally
        {
            GameStatics.Reset();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
