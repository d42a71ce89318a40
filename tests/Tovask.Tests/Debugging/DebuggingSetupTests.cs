/*
 * Checks what the debugging set-up builds at launch, depending on the logsEnabled setting, and how
 * the default console commands behave. Settings are registered as resources before Launch, because
 * start-up is what reads them; the tests then look at the console window, the FPS counter and the
 * children of the behaviours holder.
 */
using Engine.Content;
using Packages.DebugConsole;
using Tovask.Scripts.Systems;
using Tovask.Scripts.Systems.CurrencySystem;
using Tovask.Scripts.Systems.DebuggingSystem;
using Tovask.Tests.Services;

namespace Tovask.Tests.Debugging;

public sealed class DebuggingSetupTests : IDisposable
{
    private readonly ServiceProcess process = new();

    public void Dispose() => process.Dispose();

    [Fact]
    public void Logs_off_silence_the_log_and_leave_out_every_overlay()
    {
        Resources.Register(DebuggingManager.SettingsPath, new DebuggingSettings { logsEnabled = false });
        process.Launch();
        Assert.False(Log.Enabled);
        // The warning is written after launch, so its absence from the recorded lines shows that
        // the switch silences later calls too.
        Log.Warning("unseen");
        Assert.DoesNotContain(process.Framework.Lines.Lines, l => l.Message == "unseen");
        Assert.Null(DebuggingManager.Behaviour);
        Assert.Null(ConsoleWindow.Current);
        Assert.Null(FpsCounter.Instance);
        Assert.DoesNotContain(TovaskCore.BehavioursHolder!.Children, c => c.SceneObject.Name == "Debugging Manager Behaviour");
    }

    [Fact]
    public void Logs_on_bring_the_console_counter_and_detector_once_and_a_key_opens_the_console()
    {
        Resources.Register(DebuggingManager.SettingsPath, new DebuggingSettings { logsEnabled = true });
        process.Launch();
        // Launch has already run the set-up, so this second call must not add another console
        // window.
        DebuggingManager.InitializeDebuggers();
        Assert.Single(process.Runtime.FindObjectsOfType<ConsoleWindow>());
        Assert.Equal("Debugging Manager Behaviour", DebuggingManager.Behaviour!.SceneObject.Name);
        Assert.Equal(OperationMode.Disabled, FpsCounter.Instance!.OperationMode);

        process.Host.KeyDown(Engine.Input.Key.BackQuote);
        process.Host.RunFrame();
        Assert.True(ConsoleWindow.Current!.IsVisible);
        // The opening key is let go before Escape is pressed, so the next frame sees only the
        // closing key.
        process.Host.KeyUp(Engine.Input.Key.BackQuote);
        process.Host.KeyDown(Engine.Input.Key.Escape);
        process.Host.RunFrame();
        Assert.False(ConsoleWindow.Current.IsVisible);
    }

    [Fact]
    public void Default_actions_add_money_and_the_level_variable_checks_its_value()
    {
        Resources.Register("Game Currency System/Settings", new GameCurrencySettings());
        process.Launch(typeof(GameCurrencyManager), typeof(ConsoleDefaultActionsAndVariables));
        int level = 3;
        // The console reaches the level only through these two delegates, so the captured local
        // shows whether a command really wrote a value.
        ConsoleDefaultActionsAndVariables.RegisterLevelVariable(() => level, n => level = n);
        var commands = ConsoleCommands.Of(process.Runtime);

        Assert.True(commands.Execute("add money"));
        Assert.Equal(1000f, GameCurrencyManager.CurrencyAmount);
        Assert.True(commands.Execute("level 7"));
        Assert.Equal(7, level);
        // Text that is no number makes Execute return false without calling the setter: the level
        // stays 7 and the reason is the last output line.
        Assert.False(commands.Execute("level zero"));
        Assert.Equal(7, level);
        Assert.Contains("'zero' is not a level number", commands.Output[^1]);
    }
}
