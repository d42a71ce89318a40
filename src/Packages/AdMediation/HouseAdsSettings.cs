using Engine.Content;

namespace Packages.AdMediation;

/// <summary>How the simulated network behaves. All times are seconds of real time.</summary>
public sealed class HouseAdsSettings : DataAsset
{
    public const string ResourcePath = "House Ads/Settings";

    /// <summary>Chance that a load finds an advertisement, 0 to 1.</summary>
    [Designer, ContentRange(0, 1)] public float fillRate = 0.9f;

    /// <summary>Chance that showing a loaded advertisement fails, 0 to 1.</summary>
    [Designer, ContentRange(0, 1)] public float displayFailureRate = 0.05f;

    [Designer, ContentRange(0, 3600)] public float minLoadLatency = 0.4f;
    [Designer, ContentRange(0, 3600)] public float maxLoadLatency = 1.5f;
    [Designer, ContentRange(0, 3600)] public float initializationLatency = 0.3f;

    /// <summary>How long a rewarded advertisement runs before it grants its reward.</summary>
    [Designer, ContentRange(0, 3600)] public float rewardedDuration = 10f;

    /// <summary>How long an interstitial stays up before it can be closed.</summary>
    [Designer, ContentRange(0, 3600)] public float interstitialCloseDelay = 3f;

    /// <summary>With nobody to press close (headless runs), how long a finished card stays up.</summary>
    [Designer, ContentRange(0, 3600)] public float autoCloseDelay = 0.5f;

    /// <summary>A banner shows another house advertisement this often; a banner that found none retries as often.</summary>
    [Designer, ContentRange(0.1, 3600)] public float bannerRefreshInterval = 30f;

    [Designer] public string rewardLabel = "Reward";
    [Designer] public int rewardAmount = 1;

    /// <summary>Seed of the fill, latency and failure rolls, so runs repeat exactly.</summary>
    [Designer, ContentRange(int.MinValue, int.MaxValue)] public int seed = 1729;

    public override IEnumerable<(string Field, string Message)> Problems()
    {
        if (maxLoadLatency < minLoadLatency) yield return (nameof(maxLoadLatency), $"is {maxLoadLatency}, below {nameof(minLoadLatency)} ({minLoadLatency})");
    }

    /// <summary>Throws with the field's name when a value is outside its range.</summary>
    public void Validate()
    {
        CheckRate(fillRate, nameof(fillRate));
        CheckRate(displayFailureRate, nameof(displayFailureRate));
        CheckTime(minLoadLatency, nameof(minLoadLatency));
        CheckTime(maxLoadLatency, nameof(maxLoadLatency));
        if (maxLoadLatency < minLoadLatency) throw new ArgumentException($"House ads settings: {nameof(maxLoadLatency)} ({maxLoadLatency}) is below {nameof(minLoadLatency)} ({minLoadLatency}).");
        CheckTime(initializationLatency, nameof(initializationLatency));
        CheckTime(rewardedDuration, nameof(rewardedDuration));
        CheckTime(interstitialCloseDelay, nameof(interstitialCloseDelay));
        CheckTime(autoCloseDelay, nameof(autoCloseDelay));
        if (!(bannerRefreshInterval > 0f)) throw new ArgumentException($"House ads settings: {nameof(bannerRefreshInterval)} must be above 0, not {bannerRefreshInterval}.");
    }

    private static void CheckRate(float v, string name)
    {
        if (!(v >= 0f && v <= 1f)) throw new ArgumentException($"House ads settings: {name} must be between 0 and 1, not {v}.");
    }

    private static void CheckTime(float v, string name)
    {
        if (!(v >= 0f) || float.IsInfinity(v)) throw new ArgumentException($"House ads settings: {name} must be 0 or more seconds, not {v}.");
    }
}
