using Engine.Content;
using Packages.AdMediation;
using Packages.DebugConsole;
using Tovask.Scripts.Systems.AdvertisingSystem.Events;
using Tovask.Scripts.Systems.AnalyticsSystem;
using Tovask.Scripts.Systems.PubSubSystem;
using Tovask.Scripts.Systems.SaveSystem;
using Tovask.Scripts.Utilities;

namespace Tovask.Scripts.Systems.AdvertisingSystem;

/// <summary>
/// The facade over the mediation SDK: keeps one rewarded advertisement and one interstitial
/// loaded, shows them on request with game time frozen, limits interstitials by real time,
/// shows the banner, and reports every step to analytics.
/// </summary>
public static class AdvertisingManager
{
    /// <summary>
    /// The argument is true only when the SDK granted the reward before the advertisement was
    /// hidden; a refusal, a display failure and an early close all give false.
    /// </summary>
    public delegate void RewardedAdClosedDelegate(bool success);
    /// <summary>
    /// Carries no result: the caller is told to go on in the same way whether the interstitial was
    /// shown, skipped or failed.
    /// </summary>
    public delegate void InterstitialAdClosedDelegate();

    public const string IsFirstLaunchSaveKey = "TQ_IFL";
    public const string DebuggerActionName = "Enable Mediation Debugger";
    public const float FirstRewardedLoadDelay = 5f;
    public const float FirstInterstitialLoadDelay = 10f;
    public const string BannerPlacement = "bottom";

    private static AdvertisingManagerBehaviour? advertisingManagerBehaviour;
    private static AdvertisingSettings? settings;
    private static HouseAdsClient? sdk;
    private static float lastAdShowTime;
    /// <summary>
    /// The game's time scale saved by StopTime for ResetTime to put back.
    /// </summary>
    private static float currentTimeScale;
    private static bool isInterstitialAvailable;
    private static bool isLastInterstitialClicked;
    private static bool isLastRewardedAdClicked;
    private static bool isLastRewardedAdSuccessful;
    private static string? rewardedAdPlacement;
    private static string? interstitialPlacement;
    // The caller's callback while its advertisement is on, and nothing otherwise: a callback kept after
    // the advertisement would keep the screen that asked for it (and its level) alive.
    private static RewardedAdClosedDelegate? onRewardedAdClosedEvent;
    private static InterstitialAdClosedDelegate? onInterstitialAdClosedEvent;
    private static VideoAdsWatchEvent? bannerWatchEvent;

    public static bool IsRewardedAdAvailable { get; private set; }

    public static bool IsInterstitialAvailable => isInterstitialAvailable;
    public static AdvertisingSettings? Settings => settings;
    public static AdvertisingManagerBehaviour? ManagerBehaviour => advertisingManagerBehaviour;

    /// <summary>Real time (seconds since start) when the last full-screen advertisement ended, or the first-launch value.</summary>
    public static float LastAdShowTime => lastAdShowTime;

    /// <summary>The callback of the last interstitial request (tests).</summary>
    internal static InterstitialAdClosedDelegate? InterstitialCallback => onInterstitialAdClosedEvent;

    [InvokeOnAppLaunch(typeof(PubSubManager))]
    public static void Initialize()
    {
        settings = Resources.Load<AdvertisingSettings>(TovaskResourcePaths.AdvertisingSettings);
        advertisingManagerBehaviour = TovaskCore.InitializeManagerBehaviour<AdvertisingManagerBehaviour>();
        // The behaviour receives the two load methods, which its delayed loads call back into.
        advertisingManagerBehaviour.Initialize(LoadInterstitial, LoadRewardedAd);
        if (!SaveManager.Exists(IsFirstLaunchSaveKey))
        {
            // Shifts the first wait from the cooldown to the first-show delay. With a delay of 60
            // and a cooldown of 90 this gives -30, and the check in ShowInterstitial passes once
            // -30 + 90 = 60 seconds are exceeded. Later launches start from 0 and wait for the
            // cooldown itself.
            lastAdShowTime = settings.FirstInterstitialShowDelay - settings.InterstitialShowCooldown;
            SaveManager.Save(IsFirstLaunchSaveKey, true);
        }
        sdk = HouseAds.Instance;
        // Subscribed before InitializeSdk, so a notification raised during that call is not
        // missed.
        sdk.OnSdkInitializedEvent += HandleSdkInitialization;
        sdk.SetSdkKey(settings.AppId);
        sdk.InitializeSdk();
        // The first read of the network's state is costly; it belongs to start-up, not to the first record.
        _ = VideoAdsEvent.Reachability();
    }

    /// <summary>True from a show request until that advertisement is hidden or failed to display.</summary>
    public static bool IsShowingFullScreenAd { get; private set; }

    public static void ShowRewardedAd(string placement, RewardedAdClosedDelegate? onRewardedAdClosed)
    {
        // A second full-screen advertisement cannot go over the first, and freezing time twice
        // would save the frozen scale and leave the game stopped afterwards. The refusal is still
        // reported as none available; the placement of the one on screen stays for its own report.
        if (IsShowingFullScreenAd)
        {
            SendEvent(new VideoAdsAvailableEvent { AdType = "rewarded", Placement = placement, Result = "not_available" });
            onRewardedAdClosed?.Invoke(false);
            return;
        }
        rewardedAdPlacement = placement;
        SendEvent(new VideoAdsAvailableEvent { AdType = "rewarded", Placement = placement, Result = IsRewardedAdAvailable ? "success" : "not_available" });
        if (!IsRewardedAdAvailable)
        {
            onRewardedAdClosed?.Invoke(false);
            return;
        }
        IsRewardedAdAvailable = false;
        isLastRewardedAdClicked = false;
        isLastRewardedAdSuccessful = false;
        onRewardedAdClosedEvent = onRewardedAdClosed;
        StopTime();
        SendEvent(new VideoAdsStartedEvent { AdType = "rewarded", Placement = placement, Result = "start" });
        Sdk.ShowRewardedAd(Units.RewardedAdUnit);
    }

    public static void ShowInterstitial(string placement, InterstitialAdClosedDelegate? onInterstitialAdClosed)
    {
        if (IsShowingFullScreenAd)
        {
            // As a rewarded request is: none goes over the one on screen, which keeps its placement and callback.
            // Where the gate would have let this one through, the refusal is reported as none available.
            if (InterstitialGateOpen) SendEvent(new VideoAdsAvailableEvent { AdType = "interstitial", Placement = placement, Result = "not_available" });
            onInterstitialAdClosed?.Invoke();
            return;
        }
        interstitialPlacement = placement;
        onInterstitialAdClosedEvent = onInterstitialAdClosed;
        if (!InterstitialGateOpen)
        {
            FinishInterstitial();
            return;
        }
        SendEvent(new VideoAdsAvailableEvent { AdType = "interstitial", Placement = placement, Result = isInterstitialAvailable ? "success" : "not_available" });
        if (!isInterstitialAvailable)
        {
            FinishInterstitial();
            return;
        }
        isInterstitialAvailable = false;
        isLastInterstitialClicked = false;
        StopTime();
        SendEvent(new VideoAdsStartedEvent { AdType = "interstitial", Placement = placement, Result = "start" });
        Sdk.ShowInterstitial(Units.InterstitialAdUnit);
    }

    // ---------- set-up ----------

    private static HouseAdsClient Sdk => sdk ?? throw new InvalidOperationException("AdvertisingManager.Initialize has not run.");
    private static AdUnitsSettings Units => Settings!.UnitsSettings;
    private static bool UseBanner => !string.IsNullOrEmpty(Units.BannerAdUnit);
    private static bool UseInterstitials => !string.IsNullOrEmpty(Units.InterstitialAdUnit);
    private static bool UseRewardedAds => !string.IsNullOrEmpty(Units.RewardedAdUnit);
    private static float Now => Runtime.Current.Time.RealtimeSinceStartup;
    /// <summary>Interstitials are on and the cool-down since the last full-screen advertisement has passed.</summary>
    private static bool InterstitialGateOpen => UseInterstitials && lastAdShowTime + Settings!.InterstitialShowCooldown < Now;

    /// <summary>
    /// Subscribes a kind's handlers only when its unit identifier is set. A kind that is switched
    /// off thus never becomes available, and its requests are refused.
    /// </summary>
    private static void HandleSdkInitialization()
    {
        var s = Sdk;
        if (UseRewardedAds)
        {
            s.Rewarded.OnAdLoadFailedEvent += OnRewardedAdLoadFailed;
            s.Rewarded.OnAdDisplayFailedEvent += OnRewardedAdFailedToDisplay;
            s.Rewarded.OnAdClickedEvent += OnRewardedAdClickedEvent;
            s.Rewarded.OnAdHiddenEvent += OnRewardedAdClosed;
            s.Rewarded.OnAdLoadedEvent += OnRewardedAdLoaded;
            s.Rewarded.OnAdReceivedRewardEvent += OnRewardedAdReceivedReward;
            // The first loads are delayed by different amounts, 5 seconds here and 10 for the
            // interstitial, so they do not start together.
            advertisingManagerBehaviour!.LoadRewardedAdWithDelay(FirstRewardedLoadDelay);
        }
        if (UseInterstitials)
        {
            s.Interstitial.OnAdLoadFailedEvent += OnInterstitialAdLoadFailed;
            s.Interstitial.OnAdDisplayFailedEvent += OnInterstitialAdFailed;
            s.Interstitial.OnAdHiddenEvent += OnInterstitialAdClosed;
            s.Interstitial.OnAdLoadedEvent += OnInterstitialLoaded;
            s.Interstitial.OnAdClickedEvent += OnInterstitialClicked;
            advertisingManagerBehaviour!.LoadInterstitialWithDelay(FirstInterstitialLoadDelay);
        }
        if (UseBanner)
        {
            // The load notification is what displays the banner, so the handler has to be attached
            // before LoadBanner asks for one.
            s.BannerEvents.OnAdLoadedEvent += ShowBanner;
            LoadBanner();
        }
        ConsoleWindow.AddAction(DebuggerActionName, "Opens the mediation SDK's debugging view.", static () => Sdk.ShowMediationDebugger());
    }

    private static void LoadBanner() => Sdk.CreateBanner(Units.BannerAdUnit, BannerPosition.BottomCenter);

    private static void ShowBanner(string adUnitId, AdInfo info)
    {
        Sdk.ShowBanner(Units.BannerAdUnit);
        // Sent at every refresh, in play: one record serves them all, its connection read anew each time.
        var e = bannerWatchEvent ??= new VideoAdsWatchEvent();
        e.AdType = "banner";
        e.Placement = BannerPlacement;
        e.Result = "watched";
        e.Connection = VideoAdsEvent.Reachability();
        SendEvent(e);
    }

    private static void LoadInterstitial()
    {
        // The behaviour holds this method as a callback, so the check keeps an empty identifier
        // from reaching the SDK whoever calls.
        if (UseInterstitials) Sdk.LoadInterstitial(Units.InterstitialAdUnit);
    }

    private static void LoadRewardedAd() => Sdk.LoadRewardedAd(Units.RewardedAdUnit);

    /// <summary>
    /// Pairs with one ResetTime: a game running at 0.5 goes to 0 and returns to 0.5 rather than to
    /// 1.
    /// </summary>
    private static void StopTime()
    {
        var time = Runtime.Current.Time;
        currentTimeScale = time.TimeScale;
        time.TimeScale = 0f;
        IsShowingFullScreenAd = true;
    }

    private static void ResetTime()
    {
        Runtime.Current.Time.TimeScale = currentTimeScale;
        IsShowingFullScreenAd = false;
    }

    private static void SendEvent<T>(T e) where T : VideoAdsEvent => AnalyticsManager.SendEvent(e);

    // ---------- interstitial notifications ----------

    private static void OnInterstitialLoaded(string adUnitId, AdInfo info) => isInterstitialAvailable = true;

    private static void OnInterstitialClicked(string adUnitId, AdInfo info) => isLastInterstitialClicked = true;

    /// <summary>
    /// Each failed load schedules another attempt after AdLoadDelay, so loading goes on until one
    /// succeeds.
    /// </summary>
    private static void OnInterstitialAdLoadFailed(string adUnitId, AdError error) =>
        advertisingManagerBehaviour!.LoadInterstitialWithDelay(Settings!.AdLoadDelay);

    /// <summary>
    /// Time and the showing flag are restored first, so the caller's callback runs in a moving game
    /// and may request another advertisement. A display failure restarts the cooldown just as a
    /// completed showing does.
    /// </summary>
    private static void OnInterstitialAdFailed(string adUnitId, AdError error, AdInfo? info)
    {
        ResetTime();
        lastAdShowTime = Now;
        LoadInterstitial();
        SendEvent(new VideoAdsStartedEvent { AdType = "interstitial", Placement = interstitialPlacement, Result = "failed" });
        FinishInterstitial();
    }

    private static void OnInterstitialAdClosed(string adUnitId, AdInfo info)
    {
        ResetTime();
        lastAdShowTime = Now;
        LoadInterstitial();
        // A click outranks a plain viewing, so each showing is reported with one result.
        SendEvent(new VideoAdsWatchEvent { AdType = "interstitial", Placement = interstitialPlacement, Result = isLastInterstitialClicked ? "clicked" : "watched" });
        FinishInterstitial();
    }

    // ---------- rewarded notifications ----------

    private static void OnRewardedAdLoaded(string adUnitId, AdInfo info) => IsRewardedAdAvailable = true;

    private static void OnRewardedAdLoadFailed(string adUnitId, AdError error) =>
        advertisingManagerBehaviour!.LoadRewardedAdWithDelay(Settings!.AdLoadDelay);

    private static void OnRewardedAdClickedEvent(string adUnitId, AdInfo info) => isLastRewardedAdClicked = true;

    /// <summary>
    /// Only notes the reward; the caller hears of it when OnRewardedAdClosed reads the flag.
    /// </summary>
    private static void OnRewardedAdReceivedReward(string adUnitId, AdReward reward, AdInfo info) => isLastRewardedAdSuccessful = true;

    /// <summary>
    /// Unlike a failed interstitial, this leaves lastAdShowTime alone, so the interstitial cooldown
    /// is not restarted.
    /// </summary>
    private static void OnRewardedAdFailedToDisplay(string adUnitId, AdError error, AdInfo? info)
    {
        ResetTime();
        LoadRewardedAd();
        var callback = onRewardedAdClosedEvent;
        onRewardedAdClosedEvent = null;
        callback?.Invoke(false);
        SendEvent(new VideoAdsStartedEvent { AdType = "rewarded", Placement = rewardedAdPlacement, Result = "failed" });
    }

    private static void OnRewardedAdClosed(string adUnitId, AdInfo info)
    {
        ResetTime();
        LoadRewardedAd();
        // The click is tested first, so an advertisement clicked but left without a reward is
        // reported as "clicked" while the callback still receives false.
        string result = isLastRewardedAdClicked ? "clicked" : isLastRewardedAdSuccessful ? "watched" : "canceled";
        SendEvent(new VideoAdsWatchEvent { AdType = "rewarded", Placement = rewardedAdPlacement, Result = result });
        // Only a rewarded viewing pushes back the next interstitial; a cancelled one does not.
        if (isLastRewardedAdSuccessful) lastAdShowTime = Now;
        var callback = onRewardedAdClosedEvent;
        // Emptied before the call, so a callback that requests another advertisement can store a
        // new one without it being wiped afterwards.
        onRewardedAdClosedEvent = null;
        callback?.Invoke(isLastRewardedAdSuccessful);
    }

    /// <summary>
    /// Returns every static field and property here to its starting value so that Initialize can
    /// begin afresh; a new static member that holds state needs a line here too.
    /// </summary>
    internal static void ResetForNewProcess()
    {
        advertisingManagerBehaviour = null;
        settings = null;
        sdk = null;
        lastAdShowTime = 0f;
        currentTimeScale = 0f;
        isInterstitialAvailable = false;
        isLastInterstitialClicked = false;
        isLastRewardedAdClicked = false;
        isLastRewardedAdSuccessful = false;
        rewardedAdPlacement = null;
        interstitialPlacement = null;
        IsRewardedAdAvailable = false;
        IsShowingFullScreenAd = false;
        onRewardedAdClosedEvent = null;
        onInterstitialAdClosedEvent = null;
        bannerWatchEvent = null;
    }

    // The callback stays until the next ShowInterstitial replaces it.
    private static void FinishInterstitial() => onInterstitialAdClosedEvent?.Invoke();
}
