using Engine.Content;
using Tovask.Scripts.Utilities;

namespace Tovask.Scripts.Systems.AdvertisingSystem;

public sealed class AdvertisingSettings : DataAsset
{
    /// <summary>The mediation SDK key.</summary>
    [Designer, ContentRequired] public string appId = "";

    /// <summary>Seconds of real time, on the very first launch, before any interstitial.</summary>
    [Designer, ContentRange(0, 86400)] public int firstInterstitialShowDelay;

    /// <summary>Minimum seconds of real time between the end of one full-screen advertisement and the next interstitial.</summary>
    [Designer, ContentRange(0, 86400)] public int interstitialShowCooldown;

    /// <summary>Seconds of game time before a failed load is retried.</summary>
    [Designer, ContentRange(0.1, 3600)] public float adLoadDelay;

    /// <summary>When empty, loaded from "Advertising System/Android Live Ads" on first read.</summary>
    [Designer] public AdUnitsSettings? adUnitsSettings;

    public string AppId => appId;
    public int FirstInterstitialShowDelay => firstInterstitialShowDelay;
    public int InterstitialShowCooldown => interstitialShowCooldown;
    public float AdLoadDelay => adLoadDelay;

    public AdUnitsSettings UnitsSettings => adUnitsSettings ??= Resources.Load<AdUnitsSettings>(TovaskResourcePaths.AdvertisingLiveAds);
}
