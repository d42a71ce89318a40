/*
 * Constant load paths, each naming an asset except the last, which names a folder; as constants
 * they are compiled into whatever uses them.
 */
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
}
