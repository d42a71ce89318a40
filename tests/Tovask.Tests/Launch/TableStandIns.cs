/*
 * Supplies a launch table whose initializers do nothing but note their own name, so the ordering
 * can be tested without starting real systems. Table gives the input order and the attribute
 * arguments give the dependencies; a test passes Table, whole or without UnusedRows, to
 * TovaskCore.Initialize and compares Ran with DocumentedRunOrder. The class names must match the
 * words in that string, since the comparison is by name.
 */
using Tovask.Scripts.Utilities;

namespace Tovask.Tests.Launch;

/// <summary>Classes named and wired like the launch table; each initializer records that it ran.</summary>
internal static class TableStandIns
{
    /// <summary>
    /// Shared by all initializers here and by the nested classes of LaunchOrderTests. It is never
    /// emptied in this class, so a test has to clear it first.
    /// </summary>
    public static readonly List<string> Ran = new();

    /// <summary>
    /// Has no initializer and no row in Table, yet CollectiblesCounter depends on it. A dependency
    /// outside the table must therefore cause no error and no move.
    /// </summary>
    public static class GameStateManager { }

    /// <summary>
    /// Listed first but depends on a row eight places further down. In the documented order the two
    /// have changed places: OfflineManager is first and this one ninth.
    /// </summary>
    public static class SkinManager { [InvokeOnAppLaunch(typeof(OfflineManager))] public static void Init() => Ran.Add(nameof(SkinManager)); }
    /// <summary>
    /// Trades places with PubSubManager in the same way, from second to seventh.
    /// </summary>
    public static class LevelCounter { [InvokeOnAppLaunch(typeof(PubSubManager))] public static void Init() => Ran.Add(nameof(LevelCounter)); }
    public static class CollectiblesCounter { [InvokeOnAppLaunch(typeof(GameStateManager))] public static void Initialize() => Ran.Add(nameof(CollectiblesCounter)); }
    /// <summary>
    /// Its dependency is behind it in Table, but has already moved to second place through
    /// LevelCounter, so this row keeps its position.
    /// </summary>
    public static class VibrationManager { [InvokeOnAppLaunch(typeof(PubSubManager))] public static void Initialize() => Ran.Add(nameof(VibrationManager)); }
    public static class UpgradesManager { [InvokeOnAppLaunch] public static void Initialize() => Ran.Add(nameof(UpgradesManager)); }
    public static class ScoreManager { [InvokeOnAppLaunch] public static void Initialize() => Ran.Add(nameof(ScoreManager)); }
    /// <summary>
    /// Depends on nothing itself, but several rows need it, so moving it in Table can change where
    /// they end up.
    /// </summary>
    public static class PubSubManager { [InvokeOnAppLaunch] public static void Initialize() => Ran.Add(nameof(PubSubManager)); }
    public static class PoolingManager { [InvokeOnAppLaunch] public static void Initialize() => Ran.Add(nameof(PoolingManager)); }
    public static class OfflineManager { [InvokeOnAppLaunch] public static void Initialize() => Ran.Add(nameof(OfflineManager)); }
    public static class InputManager { [InvokeOnAppLaunch] public static void Initialize() => Ran.Add(nameof(InputManager)); }
    public static class GraphicsManager { [InvokeOnAppLaunch] public static void Initialize() => Ran.Add(nameof(GraphicsManager)); }
    public static class FadeGameManager { [InvokeOnAppLaunch(typeof(PubSubManager))] public static void Initialize() => Ran.Add(nameof(FadeGameManager)); }
    /// <summary>
    /// The only row with two dependencies. Both are ahead of it in Table and stay ahead, so it does
    /// not move.
    /// </summary>
    public static class GameCurrencyManager { [InvokeOnAppLaunch(typeof(PubSubManager), typeof(OfflineManager))] public static void Initialize() => Ran.Add(nameof(GameCurrencyManager)); }
    /// <summary>
    /// InputManager, which it needs, belongs to UnusedRows, and so do both rows that depend on it.
    /// Leaving them out together creates no dangling dependency.
    /// </summary>
    public static class CreativeManager { [InvokeOnAppLaunch(typeof(InputManager))] public static void Initialize() => Ran.Add(nameof(CreativeManager)); }
    public static class ConsoleDefaultActionsAndVariables { [InvokeOnAppLaunch(typeof(InputManager))] public static void Initialize() => Ran.Add(nameof(ConsoleDefaultActionsAndVariables)); }
    public static class AudioManager { [InvokeOnAppLaunch(typeof(PubSubManager))] public static void Initialize() => Ran.Add(nameof(AudioManager)); }
    public static class AnalyticsManager { [InvokeOnAppLaunch] public static void Initialize() => Ran.Add(nameof(AnalyticsManager)); }
    /// <summary>
    /// Its dependency stands directly before it in Table and is kept in the trimmed table too.
    /// </summary>
    public static class AppMetricaManager { [InvokeOnAppLaunch(typeof(AnalyticsManager))] public static void Initialize() => Ran.Add(nameof(AppMetricaManager)); }
    public static class AppsFlyerManager { [InvokeOnAppLaunch] public static void Initialize() => Ran.Add(nameof(AppsFlyerManager)); }
    public static class FacebookManager { [InvokeOnAppLaunch] public static void Initialize() => Ran.Add(nameof(FacebookManager)); }
    public static class AdvertisingManager { [InvokeOnAppLaunch(typeof(PubSubManager))] public static void Initialize() => Ran.Add(nameof(AdvertisingManager)); }

    /// <summary>The table's rows in declaration order.</summary>
    public static readonly Type[] Table =
    {
        typeof(SkinManager), typeof(LevelCounter), typeof(CollectiblesCounter), typeof(VibrationManager),
        typeof(UpgradesManager), typeof(ScoreManager), typeof(PubSubManager), typeof(PoolingManager),
        typeof(OfflineManager), typeof(InputManager), typeof(GraphicsManager), typeof(FadeGameManager),
        typeof(GameCurrencyManager), typeof(CreativeManager), typeof(ConsoleDefaultActionsAndVariables),
        typeof(AudioManager), typeof(AnalyticsManager), typeof(AppMetricaManager), typeof(AppsFlyerManager),
        typeof(FacebookManager), typeof(AdvertisingManager),
    };

    /// <summary>The rows of framework systems the game does not use.</summary>
    public static readonly Type[] UnusedRows =
    {
        typeof(UpgradesManager), typeof(ScoreManager), typeof(InputManager), typeof(CreativeManager),
        typeof(ConsoleDefaultActionsAndVariables), typeof(AppsFlyerManager),
    };

    /// <summary>
    /// Differs from Table by two exchanges only: SkinManager with OfflineManager, then LevelCounter
    /// with PubSubManager. Everything from InputManager on stays in table order. The test splits
    /// the text at a comma followed by one blank, so the joins between the pieces must keep exactly
    /// that separator.
    /// </summary>
    public const string DocumentedRunOrder =
        "OfflineManager, PubSubManager, CollectiblesCounter, VibrationManager, UpgradesManager, ScoreManager, LevelCounter, " +
        "PoolingManager, SkinManager, InputManager, GraphicsManager, FadeGameManager, GameCurrencyManager, CreativeManager, " +
        "ConsoleDefaultActionsAndVariables, AudioManager, AnalyticsManager, AppMetricaManager, AppsFlyerManager, FacebookManager, AdvertisingManager";
}
