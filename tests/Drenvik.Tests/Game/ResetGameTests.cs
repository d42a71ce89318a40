using System.Text.Json;
using Drenvik.Tests.Faults;
using Drenvik.Tests.Support;
using _Drenvik_;
using _Drenvik_.Scripts.Game.Leveling;
using _Drenvik_.Scripts.Game.Skins;
using Engine.Hosting;
using Packages.DebugConsole;
using Packages.SaveStore;
using Tovask.Scripts.Systems.CurrencySystem;
using Tovask.Scripts.Systems.DebuggingSystem;

namespace Drenvik.Tests.Game;

/// <summary>The debug console's reset, from a run with progress to the next process.</summary>
public sealed class ResetGameTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "drenvik-reset-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        GameStatics.Reset();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    [Fact]
    public void Reset_quits_without_writing_the_old_progress_back_and_the_next_process_starts_as_a_fresh_install()
    {
        // An earlier run's progress: level 3, 500 gems, Candy chosen over the default Classic.
        var earlier = new SaveStore(dataDir);
        earlier.SetInt("CLN", 3);
        earlier.SetFloat("TQ_CA", 500f);
        earlier.SetEnum("Classic" + ShopItem.StateKeySuffix, EItemState.Unlocked);
        earlier.SetEnum("Candy" + ShopItem.StateKeySuffix, EItemState.Selected);
        Assert.True(earlier.Flush());

        GameStatics.Reset();
        var host = new HeadlessHost(new DrenvikGame(), new HostContext { DataDirectory = dataDir, ContentDirectory = AppPaths.DefaultContentDirectory(), Headless = true });
        host.RunFrames(30);
        Assert.Equal(3, LevelCounter.CurrentLevelNumber);
        Assert.Equal(500f, GameCurrencyManager.CurrencyAmount);
        Assert.Equal("Candy", SkinManager.CurrentSkinSettings!.Name);

        Assert.True(ConsoleCommands.Of(host.Runtime).RunAction(ConsoleDefaultActionsAndVariables.ResetGameAction));
        Assert.Equal("Reset Game (Restart Required)", ConsoleDefaultActionsAndVariables.ResetGameAction);
        Assert.True(host.Runtime.QuitRequested);
        // The close delivers the focus loss and pause on which level, skins and currency are saved.
        host.Quit();
        GameStatics.Reset();
        Assert.Equal(0, new SaveStore(dataDir).Count);

        var report = Path.Combine(dataDir, "report.json");
        using var next = ProgramProcess.Start(new[] { "--headless", "--frames", "30", "--data-dir", dataDir, "--report", report });
        Assert.True(next.WaitForExit(120) == 0, next.Error);
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(1, json.RootElement.GetProperty("level").GetInt32());
        Assert.Equal(0f, json.RootElement.GetProperty("currency").GetSingle());
        var saved = new SaveStore(dataDir);
        Assert.Equal(1, saved.GetInt("CLN", -1));
        Assert.Equal(0f, saved.GetFloat("TQ_CA", -1f));
        Assert.Equal(EItemState.Selected, saved.GetEnum("Classic" + ShopItem.StateKeySuffix, EItemState.Locked));
        Assert.Equal(EItemState.Locked, saved.GetEnum("Candy" + ShopItem.StateKeySuffix, EItemState.Selected));
    }
}
