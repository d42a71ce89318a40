namespace Packages.AdMediation;

/// <summary>The mediation SDK's entry point for the current run.</summary>
public static class HouseAds
{
    public static HouseAdsClient Instance => HouseAdsClient.Of(Runtime.Current);
}
