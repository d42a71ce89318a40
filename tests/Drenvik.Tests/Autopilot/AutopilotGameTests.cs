using _Drenvik_;
using _Drenvik_.Scripts.Game.Collectibles;
using _Drenvik_.Scripts.Game.Leveling;
using Engine.Hosting;
using Tovask.Scripts.Systems;
using Tovask.Scripts.Systems.VibrationSystem;

namespace Drenvik.Tests.Autopilot;

/// <summary>The autopilot playing the shipped game headless, as `--headless --autoplay --level N` does.</summary>
public sealed class AutopilotGameTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "drenvik-autopilot-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        TovaskCore.ResetForNewProcess();
        LevelCounter.ResetForNewProcess();
        GameplayManager.ResetForNewProcess();
        CollectiblesCounter.ResetForNewProcess();
        VibrationManager.ResetForNewProcess();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void It_starts_the_level_through_the_joystick_and_wins_it(int level)
    {
        TovaskCore.ResetForNewProcess();
        LevelCounter.ResetForNewProcess();
        GameplayManager.ResetForNewProcess();
        CollectiblesCounter.ResetForNewProcess();
        VibrationManager.ResetForNewProcess();
        var game = new DrenvikGame();
        var host = new HeadlessHost(game, new HostContext
        {
            DataDirectory = dataDir,
            ContentDirectory = AppPaths.DefaultContentDirectory(),
            Headless = true,
            Options = new Dictionary<string, string> { ["autoplay"] = "true", ["level"] = level.ToString(System.Globalization.CultureInfo.InvariantCulture) },
        }, strict: false);

        Assert.True(host.RunUntil(() => host.Runtime.QuitRequested, maxSeconds: 120));

        var result = Assert.Single(game.Autopilot!.Results);
        Assert.Equal(level, result.Level);
        Assert.Equal("won", result.Result);
        Assert.Equal(10, result.SocketGems);
        Assert.True(result.Gems >= 10 && result.CableLength >= 10, result.ToString());
        var sections = game.ReportSections(host.Runtime).ToDictionary(s => s.Key, s => s.Value);
        Assert.Equal(1, sections["levelsWon"]);
    }
}
