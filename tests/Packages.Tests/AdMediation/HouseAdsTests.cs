/*
 * Runs the simulated advertisement client on a headless host in 0.05 s frames, so latencies,
 * countdowns and automatic closing advance only as far as a test asks. Most tests call Start,
 * which installs a client with short fixed timings, makes its handlers append to the shared notes
 * list and runs past initialisation. The test then loads, shows or closes, lets frames run so that
 * notifications arrive, and compares notes, Card and Units with what should have happened. The
 * last two tests build hosts of their own, because there the host's options decide the outcome.
 */
using Engine.Hosting;
using Packages.AdMediation;

namespace Packages.Tests.AdMediation;

public sealed class HouseAdsTests
{
    /// <summary>
    /// At 0.05 s a frame, 0.9 s is about 18 frames, fine enough to look shortly before and shortly
    /// after a latency of one second.
    /// </summary>
    private readonly HeadlessHost host = new(frameTime: 0.05);
    /// <summary>
    /// Holds notifications in the order they arrive. xUnit makes a new instance for each test case,
    /// so the list starts empty.
    /// </summary>
    private readonly List<string> notes = new();

    /// <summary>
    /// With the defaults a load always fills and a show does not fail by chance, so a test passes
    /// arguments only for the outcome it wants to change.
    /// </summary>
    private HouseAdsClient Start(AdForcedOutcome forced = AdForcedOutcome.None, float fillRate = 1f, float failureRate = 0f)
    {
        // Equal minimum and maximum load latencies leave no spread: a load answers after 1 s,
        // which the waits of 0.9 s and 1.1 s in the tests rely on.
        var ads = HouseAdsClient.Install(host.Runtime, new HouseAdsSettings
        {
            fillRate = fillRate, displayFailureRate = failureRate, minLoadLatency = 1f, maxLoadLatency = 1f,
            initializationLatency = 0.2f, rewardedDuration = 5f, interstitialCloseDelay = 2f,
        }, forced);
        // The handlers are attached before InitializeSdk, so the list also catches the
        // initialisation and begins with "initialised" in the tests that compare it whole.
        ads.OnSdkInitializedEvent += () => notes.Add("initialised");
        ads.Rewarded.OnAdLoadedEvent += (u, _) => notes.Add("loaded " + u);
        ads.Rewarded.OnAdLoadFailedEvent += (u, e) => notes.Add("load failed " + e.Code);
        ads.Rewarded.OnAdDisplayedEvent += (u, _) => notes.Add("displayed");
        ads.Rewarded.OnAdDisplayFailedEvent += (u, e, _) => notes.Add("display failed " + e.Code);
        ads.Rewarded.OnAdClickedEvent += (u, _) => notes.Add("clicked");
        ads.Rewarded.OnAdReceivedRewardEvent += (u, r, _) => notes.Add("reward " + r.Amount);
        ads.Rewarded.OnAdHiddenEvent += (u, _) => notes.Add("hidden");
        ads.SetSdkKey("key");
        ads.InitializeSdk();
        // Passes the 0.2 s initialisation latency, so the caller gets a client that is ready to
        // load.
        host.RunFor(0.3);
        return ads;
    }

    /// <summary>
    /// Fill and NoFill override the fill rate in both directions: Fill loads at rate 0, NoFill
    /// fails at rate 1. Fail also loads at rate 0, because it acts on the display and needs a
    /// loaded advertisement to fail with.
    /// </summary>
    [Theory]
    [InlineData(AdForcedOutcome.None, 1f, "loaded unit")]
    [InlineData(AdForcedOutcome.None, 0f, "load failed NoFill")]
    [InlineData(AdForcedOutcome.Fill, 0f, "loaded unit")]
    [InlineData(AdForcedOutcome.NoFill, 1f, "load failed NoFill")]
    [InlineData(AdForcedOutcome.Fail, 0f, "loaded unit")]
    public void Load_answers_after_its_latency_as_the_fill_rate_or_forced_outcome_says(AdForcedOutcome forced, float fillRate, string expected)
    {
        var ads = Start(forced, fillRate);
        ads.LoadRewardedAd("unit");
        // At 0.9 s the 1 s latency is still running, so the unit must be Loading; the further 0.2
        // s brings the total to 1.1 s and the answer.
        host.RunFor(0.9);
        Assert.Equal(AdUnitState.Loading, ads.Units[0].State);
        host.RunFor(0.2);
        Assert.Equal(new[] { "initialised", expected }, notes);
    }

    [Fact]
    public void A_handler_that_throws_costs_only_its_own_notification_and_the_rest_follow_next_frame()
    {
        var ads = Start();
        bool thrown = false;
        // Throws once only. The recording handler from Start was attached earlier and has already
        // noted "loaded unit" by then, so a repeated notification would show up as a second entry.
        ads.Rewarded.OnAdLoadedEvent += (_, _) => { if (!thrown) { thrown = true; throw new InvalidOperationException("handler"); } };
        ads.Interstitial.OnAdLoadedEvent += (u, _) => notes.Add("interstitial loaded " + u);
        ads.LoadRewardedAd("unit");
        ads.LoadInterstitial("other");
        host.RunFor(0.9);
        // The handler's exception comes out of the host's run and ends it early. Both loads fall
        // due together, so the interstitial's notification is still waiting and must arrive in the
        // next run.
        Assert.Throws<InvalidOperationException>(() => host.RunFor(0.2));
        host.RunFor(0.2);
        Assert.Equal(new[] { "initialised", "loaded unit", "interstitial loaded other" }, notes);
    }

    [Fact]
    public void Forced_failure_makes_every_show_fail_to_display_and_spends_the_advertisement()
    {
        var ads = Start(AdForcedOutcome.Fail);
        ads.LoadRewardedAd("unit");
        host.RunFor(1.1);
        ads.ShowRewardedAd("unit");
        // The failure is delivered by a frame, not from inside ShowRewardedAd, so one has to run
        // before notes is read.
        host.RunFrame();
        Assert.Equal("display failed DisplayFailed", notes[^1]);
        Assert.Null(ads.Card);
        // The failed show has used up the loaded advertisement; the unit must load again before
        // another show.
        Assert.Equal(AdUnitState.NotLoaded, ads.Units[0].State);
    }

    [Fact]
    public void Rewarded_card_counts_down_on_real_time_grants_its_reward_and_counts_clicks()
    {
        var ads = Start();
        ads.LoadRewardedAd("unit");
        host.RunFor(1.1);
        // Stops scaled game time. The countdown must still finish, which shows that it does not
        // depend on the time scale.
        host.Runtime.Time.TimeScale = 0f;
        ads.ShowRewardedAd("unit");
        host.RunFrame();
        // Kept in a local because ads.Card becomes null after closing, while the card's own state
        // is still examined.
        var card = ads.Card!;
        Assert.Equal(AdUnitState.Showing, ads.Units[0].State);
        ads.ClickCard();
        // With the frame above this makes 4.85 s of the 5 s countdown, so no reward yet; the next
        // 0.3 s reaches 5.15 s and grants it. From then on closing no longer cancels anything.
        host.RunFor(4.8);
        Assert.False(card.RewardGranted);
        Assert.True(card.Remaining > 0f);
        host.RunFor(0.3);
        Assert.True(card.RewardGranted);
        Assert.False(card.ClosingCancels);
        ads.CloseCard();
        host.RunFrame();
        Assert.Equal(new[] { "initialised", "loaded unit", "displayed", "clicked", "reward 1", "hidden" }, notes);
        Assert.Null(ads.Card);
        Assert.Equal((1, 1, 1), (ads.Units[0].Shows, ads.Units[0].Clicks, ads.Units[0].Rewards));
    }

    [Fact]
    public void Showing_what_is_not_loaded_fails_to_display_and_a_closed_early_card_grants_nothing()
    {
        var ads = Start();
        // Nothing has been loaded, so the show answers with NotReady instead of the DisplayFailed
        // of a forced failure.
        ads.ShowRewardedAd("unit");
        host.RunFrame();
        Assert.Equal("display failed NotReady", notes[^1]);

        ads.LoadRewardedAd("unit");
        host.RunFor(1.1);
        ads.ShowRewardedAd("unit");
        // Only 1 s of the 5 s countdown has passed, so closing is allowed but gives up the reward.
        host.RunFor(1);
        Assert.True(ads.Card!.ClosingCancels);
        Assert.True(ads.CloseCard());
        // Runs beyond the moment when the countdown would have ended, so a reward granted late to
        // a closed card would be seen.
        host.RunFor(6);
        Assert.DoesNotContain("reward 1", notes);
        Assert.Equal("hidden", notes[^1]);
    }

    [Fact]
    public void Interstitial_card_closes_only_after_its_delay_and_unattended_runs_close_it_themselves()
    {
        var ads = Start();
        int hidden = 0;
        ads.Interstitial.OnAdHiddenEvent += (_, _) => hidden++;
        ads.LoadInterstitial("inter");
        host.RunFor(1.1);
        ads.ShowInterstitial("inter");
        // Half of the 2 s close delay: CloseCard must return false and leave the card up.
        host.RunFor(1);
        Assert.False(ads.Card!.CanClose);
        Assert.False(ads.CloseCard());
        ads.AutoClose = true;
        // Brings the card to 2.6 s, past its 2 s close delay and the automatic close that follows.
        // Nobody calls CloseCard successfully here, so the single hidden event comes from
        // AutoClose.
        host.RunFor(1.6);
        Assert.Null(ads.Card);
        Assert.Equal(1, hidden);
    }

    [Fact]
    public void Banner_loads_in_the_background_and_is_visible_once_shown_and_the_debugging_view_lists_every_unit()
    {
        var ads = Start();
        string? loaded = null;
        // Shows the banner from inside its own loaded notification, so the client must accept
        // calls made while it is notifying.
        ads.BannerEvents.OnAdLoadedEvent += (u, _) => { loaded = u; ads.ShowBanner(u); };
        ads.CreateBanner("banner", BannerPosition.BottomCenter);
        ads.LoadRewardedAd("unit");
        Assert.False(ads.Banner!.IsVisible);
        host.RunFor(1.1);
        Assert.Equal("banner", loaded);
        Assert.True(ads.Banner.IsVisible);

        ads.ShowMediationDebugger();
        Assert.True(ads.IsDebuggerVisible);
        // Units appear in the order they were first used, and a banner on screen still counts as
        // Ready.
        Assert.Equal(new[] { ("banner", AdFormat.Banner, AdUnitState.Ready), ("unit", AdFormat.Rewarded, AdUnitState.Ready) },
            ads.Units.Select(u => (u.AdUnitId, u.Format, u.State)));
        // A unit id stays with its first format: "unit" is already rewarded, so loading it as an
        // interstitial is refused.
        Assert.Throws<ArgumentException>(() => ads.LoadInterstitial("unit"));
    }

    /// <summary>
    /// Without an autoplay option the headless flag decides; with one, its value decides for a host
    /// that is not headless.
    /// </summary>
    [Theory]
    [InlineData(true, null, true)]
    [InlineData(false, null, false)]
    [InlineData(false, "true", true)]
    [InlineData(false, "false", false)]
    public void Finished_cards_close_themselves_only_in_runs_nobody_watches(bool headless, string? autoplay, bool closesItself)
    {
        var options = new Dictionary<string, string> { ["ads"] = "fill" };
        if (autoplay is not null) options["autoplay"] = autoplay;
        var run = new HeadlessHost(frameTime: 0.05, context: new HostContext
        {
            DataDirectory = Path.GetTempPath(), ContentDirectory = AppPaths.DefaultContentDirectory(), Headless = headless, Options = options,
        });
        var ads = HouseAdsClient.Of(run.Runtime);
        Assert.Equal(closesItself, ads.AutoClose);
        ads.SetSdkKey("key");
        ads.InitializeSdk();
        // This client runs on its own default timings, so the waits are computed from Settings,
        // with 0.1 s (two frames) to spare.
        run.RunFor(ads.Settings.initializationLatency + 0.1);
        ads.LoadRewardedAd("unit");
        run.RunFor(ads.Settings.maxLoadLatency + 0.1);
        ads.ShowRewardedAd("unit");
        Assert.NotNull(ads.Card);
        // Long past the countdown and the close delay: a watched card waits for its close button.
        run.RunFor(ads.Settings.rewardedDuration + ads.Settings.autoCloseDelay + 2);
        Assert.Equal(closesItself, ads.Card is null);
        if (!closesItself)
        {
            Assert.True(ads.CloseCard());
            run.RunFrame();
            Assert.Null(ads.Card);
        }
    }

    [Fact]
    public void Advertisement_option_from_the_command_line_forces_the_outcome_and_a_wrong_one_is_reported()
    {
        var forced = new HeadlessHost(context: new HostContext
        {
            DataDirectory = Path.GetTempPath(), ContentDirectory = AppPaths.DefaultContentDirectory(), Headless = true,
            Options = new Dictionary<string, string> { ["ads"] = "nofill" },
        });
        // Instance follows the host built last: NoFill here, and None once the second host below
        // exists.
        Assert.Equal(AdForcedOutcome.NoFill, HouseAds.Instance.ForcedOutcome);
        Assert.True(HouseAds.Instance.AutoClose);

        var lines = new MemoryLogSink();
        Log.AddSink(lines);
        try
        {
            // An unknown value does not stop the host from starting; it falls back to None and
            // logs the accepted words.
            _ = new HeadlessHost(context: new HostContext
            {
                DataDirectory = Path.GetTempPath(), ContentDirectory = AppPaths.DefaultContentDirectory(),
                Options = new Dictionary<string, string> { ["ads"] = "sometimes" },
            });
            Assert.Equal(AdForcedOutcome.None, HouseAds.Instance.ForcedOutcome);
            Assert.True(lines.Contains("'sometimes' is not one of fill, nofill, fail"));
        }
        finally { Log.RemoveSink(lines); }
        // This runtime already has its client, so a second install is refused, whereas Start
        // succeeds on a runtime that has none.
        Assert.Throws<InvalidOperationException>(() => HouseAdsClient.Install(forced.Runtime, new HouseAdsSettings()));
        Assert.Throws<ArgumentException>(() => new HouseAdsSettings { fillRate = 1.5f }.Validate());
    }
}
