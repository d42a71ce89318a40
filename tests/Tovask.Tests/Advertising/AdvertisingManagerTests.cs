/*
 * Runs the static AdvertisingManager inside a headless ServiceProcess against a simulated ad
 * network and checks what callers, analytics and the game clock see. Tests start with Launch,
 * usually wait until an advertisement has loaded or a real-time moment has come, make a request,
 * and then close the card through the network client. A frame is run after a close before the
 * outcome is read. Callback results collect in one shared list, and reported events are read from
 * the process. Many of the times used sit just either side of the interstitial gate or of a load
 * or close delay.
 */
using Packages.AdMediation;
using Packages.DebugConsole;
using Tovask.Scripts.Systems.AdvertisingSystem;
using Tovask.Scripts.Systems.SaveSystem;
using Tovask.Tests.Services;

namespace Tovask.Tests.Advertising;

public sealed class AdvertisingManagerTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the second-launch test swaps in processes that share a data folder.
    /// Whoever replaces it must dispose the old one first, since Dispose only reaches the current
    /// one.
    /// </summary>
    private ServiceProcess process = new();
    /// <summary>
    /// Null until Launch has run, so a test has to launch before it touches the network.
    /// </summary>
    private HouseAdsClient network = null!;
    /// <summary>
    /// Both kinds of request write here, so one comparison checks which callbacks ran, how often
    /// and in what order.
    /// </summary>
    private readonly List<string> answers = new();

    public void Dispose() => process.Dispose();

    private void Launch(AdForcedOutcome forced = AdForcedOutcome.None)
    {
        // Set before the launch so that the run advances in steps of 0.05 s. Waits can overshoot
        // by about a frame, which is why the tests keep a margin around each limit.
        process.Host.FrameTime = 0.05;
        network = process.LaunchAdvertising(forced: forced);
    }

    /// <summary>
    /// The assertion makes a load that never arrives fail here, instead of letting the test go on
    /// with nothing to show. The wait also moves the clock, so a later RunUntilRealtime must aim
    /// beyond it.
    /// </summary>
    private void WaitForRewarded() => Assert.True(process.Host.RunUntil(() => AdvertisingManager.IsRewardedAdAvailable, 30));
    private void WaitForInterstitial() => Assert.True(process.Host.RunUntil(() => AdvertisingManager.IsInterstitialAvailable, 30));

    /// <summary>
    /// The argument is a moment on the real-time clock counted from startup, not a duration. The
    /// limit of one second more is therefore enough even from time zero.
    /// </summary>
    private void RunUntilRealtime(double seconds) =>
        process.Host.RunUntil(() => process.Runtime.Time.RealtimeSinceStartupAsDouble >= seconds, seconds + 1);

    private void RequestInterstitial(string placement = "level_complete") =>
        AdvertisingManager.ShowInterstitial(placement, () => answers.Add("interstitial over"));

    private void RequestRewarded(string placement = "level_complete_coins_x2") =>
        AdvertisingManager.ShowRewardedAd(placement, success => answers.Add("rewarded " + success));

    [Fact]
    public void First_launch_holds_interstitials_until_the_first_show_delay_of_real_time()
    {
        Launch();
        // The gate opens one 30 s cooldown after this value. A first launch starts it at 30, so
        // interstitials are held until 30 + 30 = 60 s; the requests at 59 s and 61 s below fall on
        // either side.
        Assert.Equal(30f, AdvertisingManager.LastAdShowTime);
        Assert.True(SaveManager.Load(AdvertisingManager.IsFirstLaunchSaveKey, false));

        RunUntilRealtime(59);
        RequestInterstitial();
        // A held request still answers its caller, so the game can carry on, but it sends no
        // event.
        Assert.Equal(new[] { "interstitial over" }, answers);
        Assert.Empty(process.Events);

        RunUntilRealtime(61);
        RequestInterstitial();
        Assert.Equal(new[] { "video_ads_available:interstitial:success", "video_ads_started:interstitial:start" }, process.EventSummaries());
        Assert.Equal(0f, process.Runtime.Time.TimeScale);
        Assert.Equal("level_complete", process.Events[0].Parameters["placement"]);
        Assert.Equal(true, process.Events[0].Parameters["connection"]);
    }

    [Fact]
    public void Second_launch_holds_interstitials_for_the_cooldown_whatever_the_first_show_delay()
    {
        // A folder of its own lets two processes share save data while keeping other runs out of
        // it.
        var folder = Path.Combine(Path.GetTempPath(), "tovask-ads-" + Guid.NewGuid().ToString("N"));
        process.Dispose();
        process = new ServiceProcess(folder);
        Launch();
        // This first run only has to leave its save data behind. The second process finds it in
        // the same folder, so it is no longer a first launch and its cooldown counts from 0
        // instead of 30.
        process.Host.RunFrame();
        process.Host.Quit();
        process.Dispose();
        process = new ServiceProcess(folder);
        Launch();
        Assert.Equal(0f, AdvertisingManager.LastAdShowTime);

        // With an advertisement already loaded, the silence at 29 s can only come from the
        // cooldown. Counted from 0 it ends at 30 s, so the request at 31 s goes through.
        WaitForInterstitial();
        RunUntilRealtime(29);
        RequestInterstitial();
        Assert.Empty(process.Events);
        RunUntilRealtime(31);
        RequestInterstitial();
        Assert.Equal(new[] { "video_ads_available:interstitial:success", "video_ads_started:interstitial:start" }, process.EventSummaries());
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Rewarded_ad_clicked_and_watched_to_the_end_is_reported_clicked_and_pays_the_reward()
    {
        Launch();
        WaitForRewarded();
        RequestRewarded();
        process.Host.RunFrame();
        Assert.NotNull(network.Card);
        Assert.True(network.ClickCard());
        // Long enough to earn the reward. The callback must still be silent at this point, because
        // the caller is answered when the card closes and not when the reward is granted.
        process.Host.RunFor(10.2);
        Assert.True(network.Card!.RewardGranted);
        Assert.Empty(answers);

        Assert.True(network.CloseCard());
        process.Host.RunFrame();
        Assert.Equal(new[] { "rewarded True" }, answers);
        // A click takes the place of the plain watched result in the final event, yet the caller
        // is still paid.
        Assert.Equal(new[] { "video_ads_available:rewarded:success", "video_ads_started:rewarded:start", "video_ads_watch:rewarded:clicked" }, process.EventSummaries());
        Assert.Equal("level_complete_coins_x2", process.Events[2].Parameters["placement"]);
        // A granted reward restarts the interstitial cooldown.
        Assert.Equal(process.Runtime.Time.RealtimeSinceStartup, AdvertisingManager.LastAdShowTime, 1);
    }

    [Fact]
    public void Rewarded_ad_closed_early_is_canceled_pays_nothing_and_leaves_the_cooldown_alone()
    {
        Launch();
        WaitForRewarded();
        RequestRewarded("shop_unlock_skin");
        process.Host.RunFor(3);
        // After 3 s the reward has not been earned, so closing now counts as canceling.
        Assert.True(network.Card!.ClosingCancels);
        network.CloseCard();
        process.Host.RunFrame();

        Assert.Equal(new[] { "rewarded False" }, answers);
        Assert.Equal("video_ads_watch:rewarded:canceled", process.EventSummaries().Last());
        // Still the value set at first launch, so a canceled rewarded advertisement does not push
        // back the next interstitial.
        Assert.Equal(30f, AdvertisingManager.LastAdShowTime);
        // The next advertisement is loaded at once.
        Assert.True(process.Host.RunUntil(() => AdvertisingManager.IsRewardedAdAvailable, 2));
    }

    [Fact]
    public void Two_rewarded_requests_with_none_loaded_are_both_answered_false_at_once()
    {
        Launch();
        // No wait comes before these requests, so nothing is loaded yet. Both answers must arrive
        // inside the calls themselves, as no frame is run before they are checked.
        RequestRewarded("level_failed_skip");
        RequestRewarded("level_failed_skip");
        Assert.Equal(new[] { "rewarded False", "rewarded False" }, answers);
        Assert.Equal(new[] { "video_ads_available:rewarded:not_available", "video_ads_available:rewarded:not_available" }, process.EventSummaries());
        Assert.Equal(1f, process.Runtime.Time.TimeScale);
    }

    [Fact]
    public void Time_scale_is_zero_while_an_advertisement_shows_and_returns_to_its_earlier_value()
    {
        Launch();
        WaitForRewarded();
        // A value other than 1 tells restoring the earlier scale apart from simply resetting it to
        // normal speed.
        process.Runtime.Time.TimeScale = 0.5f;
        RequestRewarded();
        process.Host.RunFor(1);
        Assert.Equal(0f, process.Runtime.Time.TimeScale);
        // A second full-screen request meanwhile is answered at once and must not save the frozen scale.
        RequestInterstitial();
        network.CloseCard();
        process.Host.RunFrame();
        Assert.Equal(0.5f, process.Runtime.Time.TimeScale);
        // The interstitial's answer comes first because it was given while the rewarded card was
        // still up. The rewarded one is False because its card was closed after about a second.
        Assert.Equal(new[] { "interstitial over", "rewarded False" }, answers);
    }

    [Fact]
    public void Failed_load_is_retried_after_the_load_delay_of_game_time()
    {
        Launch(AdForcedOutcome.NoFill);
        // First load at 5 s of game time, its failure 0.5 s later.
        Assert.True(process.Host.RunUntil(() => network.Units.Count > 0 && network.Units[0].NoFills == 1, 10));
        var rewarded = network.Units[0];
        Assert.Equal(AdFormat.Rewarded, rewarded.Format);
        // One more frame lets the failure be handled before game time is frozen.
        process.Host.RunFrame();

        // Frozen game time holds the retry; real time alone does not bring it.
        process.Runtime.Time.TimeScale = 0f;
        process.Host.RunFor(10);
        Assert.Equal(1, rewarded.Loads);
        process.Runtime.Time.TimeScale = 1f;
        // The two waits bracket the retry delay: after 4.8 s of running game time there is still
        // one load, and after 4.8 + 0.4 = 5.2 s there are two. The frozen 10 s before them add
        // nothing.
        process.Host.RunFor(4.8);
        Assert.Equal(1, rewarded.Loads);
        process.Host.RunFor(0.4);
        Assert.Equal(2, rewarded.Loads);
        Assert.False(AdvertisingManager.IsRewardedAdAvailable);
        // Failed loads are not reported; events begin only with a request to show something.
        Assert.Empty(process.Events);
    }

    [Fact]
    public void Display_failures_answer_the_callers_restore_time_and_are_reported_as_failed_starts()
    {
        Launch(AdForcedOutcome.Fail);
        // With this outcome loading still succeeds and only the display fails, so the wait is
        // expected to pass.
        WaitForRewarded();
        RequestRewarded();
        process.Host.RunFrame();
        Assert.Equal(new[] { "rewarded False" }, answers);
        Assert.Equal(1f, process.Runtime.Time.TimeScale);
        Assert.Equal("video_ads_started:rewarded:failed", process.EventSummaries().Last());

        WaitForInterstitial();
        RunUntilRealtime(61);
        RequestInterstitial("level_failed");
        process.Host.RunFrame();
        Assert.Equal("interstitial over", answers.Last());
        Assert.Equal("video_ads_started:interstitial:failed", process.EventSummaries().Last());
        Assert.Equal("level_failed", process.Events.Last().Parameters["placement"]);
        // A failed interstitial restarts the cooldown too.
        Assert.True(AdvertisingManager.LastAdShowTime > 60f);
    }

    [Fact]
    public void Interstitial_closes_only_after_its_wait_and_is_reported_watched()
    {
        Launch();
        WaitForInterstitial();
        RunUntilRealtime(61);
        RequestInterstitial();
        process.Host.RunFor(1);
        // CloseCard returns false while the card may not be closed yet. It refuses after 1 s and
        // accepts once 3.1 s have passed.
        Assert.False(network.CloseCard());
        process.Host.RunFor(2.1);
        Assert.True(network.CloseCard());
        process.Host.RunFrame();
        Assert.Equal(new[] { "interstitial over" }, answers);
        Assert.Equal("video_ads_watch:interstitial:watched", process.EventSummaries().Last());
        Assert.Equal(1f, process.Runtime.Time.TimeScale);

        // The callback is kept after the advertisement; the next request replaces it, even with none.
        Assert.NotNull(AdvertisingManager.InterstitialCallback);
        // This request falls inside the restarted cooldown, yet its null still replaces the stored
        // callback. The single answer shows that the old callback was not run a second time.
        AdvertisingManager.ShowInterstitial("level_failed", null);
        Assert.Null(AdvertisingManager.InterstitialCallback);
        Assert.Single(answers);
    }

    [Fact]
    public void A_watched_interstitial_restarts_the_cooldown_so_the_next_request_within_it_shows_nothing()
    {
        Launch();
        WaitForInterstitial();
        RunUntilRealtime(61);
        RequestInterstitial();
        process.Host.RunFor(3.1);
        Assert.True(network.CloseCard());
        process.Host.RunFrame();
        float closedAt = AdvertisingManager.LastAdShowTime;
        // The interstitial opened at about 61 s and closed at about 64 s. A value above 63
        // therefore shows that the cooldown counts from the close, not from the opening.
        Assert.True(closedAt > 63f, $"the cooldown restarted at {closedAt}");
        WaitForInterstitial();
        int eventsBefore = process.Events.Count;

        // 25 s after the close is inside the 30 s cooldown and 31 s is past it. The wait above has
        // already loaded the next interstitial, so only the cooldown can refuse the first request.
        RunUntilRealtime(closedAt + 25);
        RequestInterstitial("level_failed");
        Assert.Equal(new[] { "interstitial over", "interstitial over" }, answers);
        Assert.Equal(eventsBefore, process.Events.Count);
        Assert.Equal(1f, process.Runtime.Time.TimeScale);

        RunUntilRealtime(closedAt + 31);
        RequestInterstitial("level_failed");
        Assert.Equal("video_ads_started:interstitial:start", process.EventSummaries().Last());
    }

    [Fact]
    public void Rewarded_request_while_an_advertisement_is_up_is_refused_and_reported_not_available()
    {
        Launch();
        WaitForRewarded();
        WaitForInterstitial();
        RunUntilRealtime(61);
        RequestInterstitial();
        process.Host.RunFrame();
        RequestRewarded("shop_unlock_skin");

        Assert.Equal(new[] { "rewarded False" }, answers);
        Assert.Equal("video_ads_available:rewarded:not_available", process.EventSummaries().Last());
        Assert.Equal("shop_unlock_skin", process.Events.Last().Parameters["placement"]);
        // Being refused does not use up the loaded rewarded advertisement, and it must not
        // unfreeze the game under the interstitial either.
        Assert.True(AdvertisingManager.IsRewardedAdAvailable);
        Assert.Equal(0f, process.Runtime.Time.TimeScale);

        // The advertisement on screen keeps its own placement in its report.
        process.Host.RunFor(3.1);
        Assert.True(network.CloseCard());
        process.Host.RunFrame();
        Assert.Equal("video_ads_watch:interstitial:watched", process.EventSummaries().Last());
        Assert.Equal("level_complete", process.Events.Last().Parameters["placement"]);
        Assert.Equal(1f, process.Runtime.Time.TimeScale);
    }

    /// <summary>
    /// The times lie either side of the 60 s first-launch gate. Before it a request is answered
    /// silently; after it the same refusal is also reported as not available.
    /// </summary>
    [Theory]
    [InlineData("rewarded", 59, false)]   // the first-launch gate is still shut: answered without a word
    [InlineData("rewarded", 61, true)]
    [InlineData("interstitial", 61, true)]
    public void Interstitial_request_while_an_advertisement_is_up_is_answered_at_once_and_reported_only_past_the_gate(string onScreen, double at, bool reported)
    {
        Launch();
        WaitForRewarded();
        WaitForInterstitial();
        RunUntilRealtime(at);
        if (onScreen == "rewarded") RequestRewarded(); else RequestInterstitial();
        process.Host.RunFrame();
        // Emptying the answers and counting the events here leaves only the effects of the second
        // request to be compared.
        answers.Clear();
        int eventsBefore = process.Events.Count;

        AdvertisingManager.ShowInterstitial("level_failed", () => answers.Add("second over"));

        Assert.Equal(new[] { "second over" }, answers);
        var added = process.EventSummaries().Skip(eventsBefore).ToArray();
        Assert.Equal(reported ? new[] { "video_ads_available:interstitial:not_available" } : Array.Empty<string>(), added);
        if (reported) Assert.Equal("level_failed", process.Events.Last().Parameters["placement"]);
        Assert.Equal(0f, process.Runtime.Time.TimeScale);

        // The advertisement on screen keeps its own placement, and an interstitial its own callback.
        process.Host.RunFor(3.1);
        // 3.1 s satisfies the interstitial's closing wait but is too short to earn a reward. The
        // same close therefore ends as watched for one kind and canceled for the other.
        Assert.True(network.CloseCard());
        process.Host.RunFrame();
        Assert.Equal($"video_ads_watch:{onScreen}:{(onScreen == "rewarded" ? "canceled" : "watched")}", process.EventSummaries().Last());
        Assert.NotEqual("level_failed", process.Events.Last().Parameters["placement"]);
        Assert.Equal(onScreen == "rewarded" ? "rewarded False" : "interstitial over", answers.Last());
    }

    [Fact]
    public void Sdk_start_registers_the_debugger_action_which_opens_the_debugging_view()
    {
        Launch();
        // The action is registered when the SDK has started, which takes a moment after launch, so
        // running it straight away could find nothing.
        process.Host.RunFor(0.3);
        Assert.True(ConsoleCommands.Of(process.Runtime).RunAction(AdvertisingManager.DebuggerActionName));
        Assert.True(network.IsDebuggerVisible);
    }
}
