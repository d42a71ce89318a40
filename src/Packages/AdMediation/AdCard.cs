namespace Packages.AdMediation;

/// <summary>
/// The full-screen advertisement on screen, on real time. A rewarded card counts down and grants
/// its reward when the countdown ends; closing it before then cancels. An interstitial can be
/// closed once <see cref="CloseDelay"/> has passed. The overlay draws it and feeds it input
/// through <see cref="HouseAdsClient.ClickCard"/> and <see cref="HouseAdsClient.CloseCard"/>.
/// </summary>
public sealed class AdCard
{
    internal AdCard(AdInfo info, double shownAt, float duration, float closeDelay)
    {
        Info = info;
        ShownAt = shownAt;
        Duration = duration;
        CloseDelay = closeDelay;
    }

    public AdInfo Info { get; }
    public AdFormat Format => Info.Format;
    public HouseAdCreative Creative => Info.Creative;

    /// <summary>Real time (seconds since start) when the card appeared.</summary>
    public double ShownAt { get; }

    /// <summary>Rewarded: the countdown's length. Interstitial: 0.</summary>
    public float Duration { get; }

    /// <summary>Interstitial: seconds before it can be closed. Rewarded: 0 (closing early cancels).</summary>
    public float CloseDelay { get; }

    public float Elapsed { get; internal set; }
    public bool RewardGranted { get; internal set; }
    public int Clicks { get; internal set; }

    /// <summary>Seconds left until the reward (rewarded) or the close button (interstitial); 0 once there.</summary>
    public float Remaining => MathF.Max(0f, (Format == AdFormat.Rewarded ? Duration : CloseDelay) - Elapsed);

    /// <summary>0 to 1 through the countdown or the wait for the close button.</summary>
    public float Progress
    {
        get
        {
            float total = Format == AdFormat.Rewarded ? Duration : CloseDelay;
            return total <= 0f ? 1f : MathUtil.Clamp01(Elapsed / total);
        }
    }

    public bool CanClose => Format == AdFormat.Rewarded || Elapsed >= CloseDelay;

    /// <summary>Closing now would give up the reward.</summary>
    public bool ClosingCancels => Format == AdFormat.Rewarded && !RewardGranted;

    /// <summary>Nothing more can happen on the card but closing it.</summary>
    public bool IsFinished => Format == AdFormat.Rewarded ? RewardGranted : Elapsed >= CloseDelay;

    internal double FinishedAt = double.NaN;
}
