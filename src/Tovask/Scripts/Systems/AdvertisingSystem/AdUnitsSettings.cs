using Engine.Content;

namespace Tovask.Scripts.Systems.AdvertisingSystem;

/// <summary>The mediation SDK's identifiers of the three advertisement units; an empty one switches its kind off.</summary>
public sealed class AdUnitsSettings : DataAsset
{
    [Designer] public string bannerAdUnit = "";
    [Designer] public string interstitialAdUnit = "";
    [Designer] public string rewardedAdUnit = "";

    public string BannerAdUnit => bannerAdUnit;
    public string InterstitialAdUnit => interstitialAdUnit;
    public string RewardedAdUnit => rewardedAdUnit;
}
