namespace Packages.AdMediation;

/// <summary>The banner unit: loaded in the background, drawn at its edge of the screen while shown.</summary>
public sealed class BannerAd
{
    /// <summary>A standard banner's height on the 1080 × 1920 reference screen.</summary>
    public const float ReferenceHeight = 150f;

    internal BannerAd(AdUnitStatus unit, BannerPosition position)
    {
        Unit = unit;
        Position = position;
    }

    public AdUnitStatus Unit { get; }
    public string AdUnitId => Unit.AdUnitId;
    public BannerPosition Position { get; }
    public bool IsLoaded { get; internal set; }

    /// <summary>Asked to be on screen; it appears once loaded.</summary>
    public bool ShowRequested { get; internal set; }
    public bool IsVisible => IsLoaded && ShowRequested;
    public HouseAdCreative? Creative => Unit.Creative;

    internal double NextRefreshAt;
}
