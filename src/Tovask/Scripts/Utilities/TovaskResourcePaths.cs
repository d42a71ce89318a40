using Engine.Content;
using Tovask.Scripts.Systems.AdvertisingSystem;
using Tovask.Scripts.Systems.AnalyticsSystem;
using Tovask.Scripts.Systems.CurrencySystem;
using Tovask.Scripts.Systems.OfflineSystem;
using Tovask.Scripts.Systems.PoolingSystem;

namespace Tovask.Scripts.Utilities;

/// <summary>Where the framework's settings assets live under Resources: the system's name, "System", then "/Settings".</summary>
public static class TovaskResourcePaths
{
    public const string AnalyticsSettings = "Analytics System/Settings";
    public const string AppMetricaSettings = "AppMetrica";
    public const string AdvertisingSettings = "Advertising System/Settings";
    public const string AdvertisingLiveAds = "Advertising System/Android Live Ads";
    public const string GameCurrencySettings = "Game Currency System/Settings";
    public const string GameFadeUI = "Game Fade System/Game Fade UI";
    public const string PoolingSettings = "Pooling System/Settings";
    public const string OfflineSettings = "Offline System/Settings";
    public const string DebuggingSettings = "Debugging System/Settings";
    public const string GraphicsFolder = "Graphics System";

    /// <summary>The settings the framework's managers load unconditionally at launch: without one the start fails, so the content check requires them.</summary>
    public static readonly IReadOnlyList<(string Path, Type Type)> Required = new (string, Type)[]
    {
        (AnalyticsSettings, typeof(Systems.AnalyticsSystem.AnalyticsSettings)),
        (AdvertisingSettings, typeof(Systems.AdvertisingSystem.AdvertisingSettings)),
        (AdvertisingLiveAds, typeof(AdUnitsSettings)),
        (GameCurrencySettings, typeof(Systems.CurrencySystem.GameCurrencySettings)),
        (PoolingSettings, typeof(Systems.PoolingSystem.PoolingSettings)),
        (OfflineSettings, typeof(Systems.OfflineSystem.OfflineSettings)),
    };

    /// <summary>Declares <see cref="Required"/> to the run's resource store.</summary>
    public static void DeclareRequired(ResourceStore store)
    {
        foreach (var (path, type) in Required) store.Require(path, type);
    }
}
