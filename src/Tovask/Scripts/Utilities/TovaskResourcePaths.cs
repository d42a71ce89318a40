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
    /// <summary>
    /// Breaks the pattern: no system folder and no "/Settings".
    /// </summary>
    public const string AppMetricaSettings = "AppMetrica";
    public const string AdvertisingSettings = "Advertising System/Settings";
    public const string AdvertisingLiveAds = "Advertising System/Android Live Ads";
    public const string GameCurrencySettings = "Game Currency System/Settings";
    public const string GameFadeUI = "Game Fade System/Game Fade UI";
    public const string PoolingSettings = "Pooling System/Settings";
    public const string OfflineSettings = "Offline System/Settings";
    public const string DebuggingSettings = "Debugging System/Settings";
    /// <summary>
    /// A folder without a trailing slash, so a caller adds the separator and the asset name.
    /// </summary>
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

    /// <summary>Settings the framework reads when they are there, each with what it does without them; the content check warns when one is missing.</summary>
    public static readonly IReadOnlyList<(string Path, Type Type, string Fallback)> Optional = new (string, Type, string)[]
    {
        (DebuggingSettings, typeof(Systems.DebuggingSystem.DebuggingSettings), "the log stays on, and there is no debug console or frame counter"),
        (GraphicsFolder + "/Quality 1 Low", typeof(Systems.GraphicsSystem.GraphicsQualitySettings), QualityFallback),
        (GraphicsFolder + "/Quality 2 Medium", typeof(Systems.GraphicsSystem.GraphicsQualitySettings), QualityFallback),
        (GraphicsFolder + "/Quality 3 High", typeof(Systems.GraphicsSystem.GraphicsQualitySettings), QualityFallback),
    };

    private const string QualityFallback = "a phone chooses among the other quality profiles by its memory, or keeps the platform's own settings when none is left (the desktop game does not read them)";

    /// <summary>Declares <see cref="Optional"/> to the run's resource store.</summary>
    public static void DeclareOptional(ResourceStore store)
    {
        foreach (var (path, type, fallback) in Optional) store.Expect(path, type, fallback);
    }

    /// <summary>Declares <see cref="Required"/> to the run's resource store.</summary>
    public static void DeclareRequired(ResourceStore store)
    {
        foreach (var (path, type) in Required) store.Require(path, type);
    }
}
