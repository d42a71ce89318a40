/*
 * Plays rewarded, interstitial and banner units through a headless host and checks what the
 * overlay draws and how it answers taps. The constructor installs and initialises the client with
 * fixed latencies, and its handlers append to a shared list of notes, so a test can compare the
 * order of events. Show brings a card to the screen and TapOn presses a control by its rectangle.
 * Time moves only when a test runs the host.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using Packages.AdMediation;

namespace Packages.Tests.AdMediation;

/// <summary>The network's drawn overlay, driven by the pointer as a player would.</summary>
public sealed class HouseAdsOverlayTests
{
    /// <summary>
    /// At 0.05 s a frame, 0.2 s of simulated time is about four frames.
    /// </summary>
    private readonly HeadlessHost host = new(frameTime: 0.05);
    private readonly List<string> notes = new();
    private readonly HouseAdsClient ads;

    public HouseAdsOverlayTests()
    {
        // Equal minimum and maximum latency, a fill rate of 1 and a failure rate of 0 leave
        // nothing to chance: each unforced load succeeds after 0.2 s.
        ads = HouseAdsClient.Install(host.Runtime, new HouseAdsSettings
        {
            fillRate = 1f, displayFailureRate = 0f, minLoadLatency = 0.2f, maxLoadLatency = 0.2f,
            initializationLatency = 0.1f, rewardedDuration = 5f, interstitialCloseDelay = 2f,
        });
        ads.Rewarded.OnAdClickedEvent += (_, _) => notes.Add("rewarded clicked");
        ads.Rewarded.OnAdReceivedRewardEvent += (_, _, _) => notes.Add("reward");
        ads.Rewarded.OnAdHiddenEvent += (_, _) => notes.Add("rewarded hidden");
        ads.Interstitial.OnAdHiddenEvent += (_, _) => notes.Add("interstitial hidden");
        ads.SetSdkKey("key");
        ads.InitializeSdk();
        // Outlasts the 0.1 s initialisation, so tests start with a client ready to load.
        host.RunFor(0.2);
    }

    /// <summary>
    /// Loads, waits 0.3 s against a latency of 0.2 s, then shows. The last frame lets the overlay
    /// take up the card before its view is returned.
    /// </summary>
    private AdCardView Show(AdFormat format)
    {
        if (format == AdFormat.Rewarded) ads.LoadRewardedAd("reward"); else ads.LoadInterstitial("inter");
        host.RunFor(0.3);
        if (format == AdFormat.Rewarded) ads.ShowRewardedAd("reward"); else ads.ShowInterstitial("inter");
        host.RunFrame();
        return ads.Overlay!.Card;
    }

    /// <summary>
    /// The target must share its object with a RectTransform. The extra frame delivers the notes
    /// and view changes that the tap causes.
    /// </summary>
    private void TapOn(Component target)
    {
        var r = target.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        host.Tap(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        host.RunFrame();
    }

    [Fact]
    public void A_rewarded_card_counts_presses_on_the_creative_and_its_close_button_cancels_before_the_end()
    {
        var view = Show(AdFormat.Rewarded);
        Assert.True(view.SceneObject.ActiveInHierarchy);
        Assert.Same(ads.Card, view.Card);

        TapOn(view.CreativeButton);
        // A second press at a fixed window point must count as well, giving two clicks in all.
        host.Tap(new Vector2(270, 300));
        host.RunFrame();
        Assert.Equal(2, ads.Card!.Clicks);

        // Only a few frames of the 5 s have passed, so the notes end in "rewarded hidden" with no
        // "reward".
        TapOn(view.CloseButton);
        Assert.Null(ads.Card);
        Assert.Equal(new[] { "rewarded clicked", "rewarded clicked", "rewarded hidden" }, notes);
        Assert.False(view.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_rewarded_card_watched_to_the_end_grants_before_the_player_closes_it()
    {
        var view = Show(AdFormat.Rewarded);
        // Stopping game time shows that the card counts real time: the reward still arrives after
        // 5.1 s.
        host.Runtime.Time.TimeScale = 0f;
        host.RunFor(5.1);
        Assert.Equal(new[] { "reward" }, notes);
        TapOn(view.CloseButton);
        Assert.Equal(new[] { "reward", "rewarded hidden" }, notes);
    }

    [Fact]
    public void An_interstitial_offers_its_close_button_only_after_its_wait()
    {
        var view = Show(AdFormat.Interstitial);
        Assert.False(view.CloseButton.SceneObject.ActiveInHierarchy);
        // The press lands at (512, 65), near the top right corner, while the close button is
        // inactive, and must leave the card up.
        host.Tap(new Vector2(540 - 28, 65));
        host.RunFrame();
        Assert.NotNull(ads.Card);

        // Together with the frames already run, this passes the 2 s close delay.
        host.RunFor(2);
        Assert.True(view.CloseButton.SceneObject.ActiveInHierarchy);
        TapOn(view.CloseButton);
        Assert.Null(ads.Card);
        Assert.Equal(new[] { "interstitial hidden" }, notes);
    }

    [Fact]
    public void The_card_covers_the_game_and_its_presses_never_reach_the_screens_below()
    {
        var screen = new SceneObject("Game UI");
        screen.AddComponent<Canvas>();
        var button = new SceneObject("Play", screen.Transform);
        // Far larger than the window, so a tap anywhere on screen would hit it if nothing lay
        // above.
        button.AddComponent<RectTransform>().SizeDelta = new Vector2(4000, 4000);
        button.AddComponent<Image>();
        int plays = 0;
        button.AddComponent<Button>().OnClick.AddListener(() => plays++);

        Show(AdFormat.Interstitial);
        host.Tap(new Vector2(100, 800));
        Assert.Equal(0, plays);
        // The card refuses to close before 2 s, so the wait must come before CloseCard.
        host.RunFor(2.1);
        ads.CloseCard();
        host.RunFrame();
        // The same point now reaches the button, which proves that the card was what stopped the
        // first tap.
        host.Tap(new Vector2(100, 800));
        Assert.Equal(1, plays);
    }

    [Fact]
    public void The_banner_is_drawn_along_the_bottom_once_loaded_and_shown()
    {
        ads.CreateBanner("banner", BannerPosition.BottomCenter);
        host.RunFor(0.3);
        // The list is fetched once and read again after ShowBanner, so it has to be the live list
        // and not a snapshot. A loaded banner adds nothing to it until shown.
        var list = RenderWorld.Of(host.Runtime).UI;
        Assert.Equal(0, list.Count);

        ads.ShowBanner("banner");
        host.RunFrame();
        Assert.True(ads.Overlay!.Banner.SceneObject.ActiveInHierarchy);
        Assert.True(list.Count > 0);
        float top = float.MaxValue;
        // A command's centre less half its height is its upper edge, and y grows downwards, so the
        // minimum is the highest point drawn.
        foreach (ref readonly var c in list.Commands) top = MathF.Min(top, c.Center.Y - c.Size.Y / 2);
        Assert.InRange(top, 960 - BannerAd.ReferenceHeight / 2 - 8, 960);

        host.Tap(new Vector2(100, 930));
        Assert.Equal(1, ads.Banner!.Unit.Clicks);
    }

    [Fact]
    public void The_debugging_view_lists_every_unit_with_its_state_and_switches_the_forced_outcome()
    {
        ads.LoadRewardedAd("reward");
        // Set between the two requests: the rewarded load, already asked for, still succeeds,
        // while the interstitial gets NoFill. The outcome is therefore settled when a load is
        // requested, not when it answers.
        ads.ForcedOutcome = AdForcedOutcome.NoFill;
        ads.LoadInterstitial("inter");
        host.RunFor(0.3);
        ads.ShowMediationDebugger();
        host.RunFrame();

        var view = ads.Overlay!.Debugger;
        var texts = view.GetComponentsInChildren<Text>().Select(t => t.Value).ToList();
        Assert.Contains("reward", texts);
        Assert.Contains("inter", texts);
        Assert.Contains("Ready to show", texts);
        Assert.Contains("Load failed", texts);
        Assert.Contains(texts, t => t.StartsWith("Last error: NoFill"));
        Assert.Contains("Never fill", texts);

        var outcome = view.GetComponentsInChildren<Button>().First(b => b.Name == "Outcome");
        // One press moves the forced outcome on from NoFill to Fail.
        TapOn(outcome);
        Assert.Equal(AdForcedOutcome.Fail, ads.ForcedOutcome);
        var close = view.GetComponentsInChildren<Button>().First(b => b.Name == "Close");
        TapOn(close);
        Assert.False(ads.IsDebuggerVisible);
        Assert.False(view.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_card_on_screen_allocates_nothing_per_frame()
    {
        Show(AdFormat.Rewarded);
        // Thirty frames warm the card up; with ten more it has been up for about 2 s, well inside
        // its 5 s countdown, so the reward is not part of the measurement.
        host.RunFrames(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(10);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
