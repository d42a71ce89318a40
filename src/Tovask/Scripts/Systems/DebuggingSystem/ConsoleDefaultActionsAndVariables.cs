using Packages.DebugConsole;
using Tovask.Scripts.Systems.CurrencySystem;
using Tovask.Scripts.Systems.SaveSystem;
using Tovask.Scripts.Utilities;

namespace Tovask.Scripts.Systems.DebuggingSystem;

/// <summary>
/// The console's stock commands for testers: add money, reset the game, and the level variable
/// (its getter and setter come from the game, which owns the level number and its event).
/// </summary>
public static class ConsoleDefaultActionsAndVariables
{
    public const string AddMoneyAction = "Add Money";
    public const string ResetGameAction = "Reset Game (Restart Required)";
    public const string LevelVariable = "level";
    public const float MoneyPerAction = 1000f;

    [InvokeOnAppLaunch]
    public static void Initialize()
    {
        ConsoleWindow.AddAction(AddMoneyAction, $"Adds {MoneyPerAction} to the currency.", static () => GameCurrencyManager.CurrencyAmount += MoneyPerAction);
        ConsoleWindow.AddAction(ResetGameAction, "Deletes every saved value and quits; the next start is a fresh install.", ResetGame);
    }

    /// <summary>Adds the level variable; setting it calls <paramref name="setLevel"/> with a number of at least 1.</summary>
    public static void RegisterLevelVariable(Func<int> currentLevel, Action<int> setLevel)
    {
        ArgumentNullException.ThrowIfNull(currentLevel);
        ArgumentNullException.ThrowIfNull(setLevel);
        ConsoleWindow.AddVariable(LevelVariable, "The current level number.",
            () => currentLevel().ToString(System.Globalization.CultureInfo.InvariantCulture),
            text =>
            {
                if (!int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int level) || level < 1)
                    return $"'{text}' is not a level number (1 or more).";
                setLevel(level);
                return null;
            });
    }

    // Level, currency and skins stay in memory until the process ends, and closing saves them: the
    // store takes no writes after the reset, so the next start finds nothing.
    private static void ResetGame()
    {
        SaveManager.DeleteAllUntilRestart();
        Log.Info("Reset Game: every saved value was deleted; the game quits and starts afresh next time.");
        Runtime.Current.RequestQuit();
    }
}
