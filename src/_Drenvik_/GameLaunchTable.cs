/*
 * Holds the list of types that DrenvikGame.OnStartup hands to TovaskCore.Initialize, before it
 * registers the console's level variable and applies a "level" option through LevelCounter.
 */
using _Drenvik_.Scripts.Game.Collectibles;
using _Drenvik_.Scripts.Game.Leveling;
using _Drenvik_.Scripts.Game.Skins;
using Tovask.Scripts.Systems.AdvertisingSystem;
using Tovask.Scripts.Systems.AnalyticsSystem;
using Tovask.Scripts.Systems.AudioSystem;
using Tovask.Scripts.Systems.CreativeSystem;
using Tovask.Scripts.Systems.CurrencySystem;
using Tovask.Scripts.Systems.DebuggingSystem;
using Tovask.Scripts.Systems.FadeGameSystem;
using Tovask.Scripts.Systems.GraphicsSystem;
using Tovask.Scripts.Systems.OfflineSystem;
using Tovask.Scripts.Systems.PoolingSystem;
using Tovask.Scripts.Systems.PubSubSystem;
using Tovask.Scripts.Systems.VibrationSystem;

namespace _Drenvik_;

/// <summary>
/// Every class with a launch initializer, in declaration order (the framework's and the game's
/// together). TovaskCore sorts them by their declared dependencies; this order decides ties.
/// </summary>
public static class GameLaunchTable
{
    /// <summary>
    /// Position matters where declared dependencies leave two classes unordered: SkinManager then
    /// goes ahead of LevelCounter because it stands first. Moving an entry can therefore change the
    /// start-up order without any dependency changing. A typeof entry only names its class and does
    /// not run its static constructor. The field is readonly, but the array's elements can still be
    /// replaced.
    /// </summary>
    public static readonly Type[] Classes =
    {
        typeof(SkinManager),
        typeof(LevelCounter),
        typeof(CollectiblesCounter),
        typeof(VibrationManager),
        typeof(PubSubManager),
        typeof(PoolingManager),
        typeof(OfflineManager),
        typeof(GraphicsManager),
        typeof(FadeGameManager),
        typeof(GameCurrencyManager),
        typeof(CreativeManager),
        typeof(ConsoleDefaultActionsAndVariables),
        typeof(AudioManager),
        typeof(AnalyticsManager),
        typeof(AppMetricaManager),
        typeof(FacebookManager),
        typeof(AdvertisingManager),
    };
}
