using Engine.Content;
using Engine.Hosting;

namespace Packages.AdMediation;

/// <summary>
/// The simulated mediation network ("house ads"). It is set up with a key and initialised, then
/// loads rewarded and interstitial units with a latency and a fill rate, shows a loaded unit as a
/// full-screen <see cref="AdCard"/> that runs on real time, and keeps a banner. Every notification
/// is raised on the main thread at the start of the frame after the thing it reports happened, as
/// a real SDK posts its callbacks back to the main thread. <see cref="ForcedOutcome"/> (the
/// program's <c>--ads</c> option) makes loads always fill, never fill, or shows always fail.
/// </summary>
public sealed class HouseAdsClient
{
    public const string NetworkName = "House Ads";
    public const string ForcedOutcomeOption = "ads";

    private readonly Runtime runtime;
    private readonly List<AdUnitStatus> units = new();
    // Notifications are kept as plain records rather than closures, so a load, a failure or a retry in play makes no garbage.
    private List<AdNotification> pending = new();
    private List<AdNotification> delivering = new();
    private readonly Random random;
    private double initializedAt = double.PositiveInfinity;
    private int nextCreative;
    private HouseAdsOverlay? overlay;
    private AdReward? reward;

    // The network's answers never change, so each is made once.
    private static readonly AdError NotInitializedError = new(AdErrorCode.NotInitialized, "The SDK is not initialised yet.");
    private static readonly AdError NoFillError = new(AdErrorCode.NoFill, "No advertisement was available.");
    private static readonly AdError AlreadyShowingError = new(AdErrorCode.AlreadyShowing, "Another advertisement is on screen.");
    private static readonly AdError NotReadyError = new(AdErrorCode.NotReady, "The advertisement is not loaded.");
    private static readonly AdError DisplayFailedError = new(AdErrorCode.DisplayFailed, "The advertisement could not be displayed.");

    private HouseAdsClient(Runtime runtime, HouseAdsSettings settings, AdForcedOutcome forced, bool autoClose)
    {
        settings.Validate();
        this.runtime = runtime;
        Settings = settings;
        ForcedOutcome = forced;
        AutoClose = autoClose;
        random = new Random(settings.seed);
        runtime.AddStageHandler(FrameStage.FrameStart, OnFrameStart);
    }

    /// <summary>
    /// The run's client: settings from "House Ads/Settings" when the content has them, the forced
    /// outcome from the host's options, and cards that close themselves in runs nobody watches (headless or autoplayed).
    /// </summary>
    public static HouseAdsClient Of(Runtime runtime)
    {
        var client = runtime.GetService<HouseAdsClient>();
        if (client is not null) return client;
        var context = runtime.GetService<HostContext>();
        var settings = ResourceStore.Of(runtime).TryLoad<HouseAdsSettings>(HouseAdsSettings.ResourcePath) ?? new HouseAdsSettings();
        var forced = AdForcedOutcome.None;
        if (context is not null && context.Options.TryGetValue(ForcedOutcomeOption, out var text))
        {
            if (!TryParseOutcome(text, out forced))
                Log.Error($"The advertisement option '{text}' is not one of fill, nofill, fail; advertisements follow their settings.");
        }
        client = new HouseAdsClient(runtime, settings, forced, autoClose: context?.Unattended ?? true);
        runtime.SetService(client);
        return client;
    }

    /// <summary>Sets up the run's client with the given settings (tests, tools), replacing none that exists.</summary>
    public static HouseAdsClient Install(Runtime runtime, HouseAdsSettings settings, AdForcedOutcome forced = AdForcedOutcome.None, bool autoClose = false)
    {
        if (runtime.GetService<HouseAdsClient>() is not null) throw new InvalidOperationException("This run already has its advertisement network.");
        var client = new HouseAdsClient(runtime, settings, forced, autoClose);
        runtime.SetService(client);
        return client;
    }

    public static bool TryParseOutcome(string? text, out AdForcedOutcome outcome)
    {
        outcome = text?.Trim().ToLowerInvariant() switch
        {
            "fill" => AdForcedOutcome.Fill,
            "nofill" => AdForcedOutcome.NoFill,
            "fail" => AdForcedOutcome.Fail,
            _ => (AdForcedOutcome)(-1),
        };
        if ((int)outcome >= 0) return true;
        outcome = AdForcedOutcome.None;
        return false;
    }

    public HouseAdsSettings Settings { get; }
    public AdForcedOutcome ForcedOutcome { get; set; }

    /// <summary>Finished cards close themselves after <see cref="HouseAdsSettings.autoCloseDelay"/> (for runs nobody watches).</summary>
    public bool AutoClose { get; set; }

    public string? SdkKey { get; private set; }
    public bool IsInitialized { get; private set; }
    public bool IsInitializing => !IsInitialized && !double.IsPositiveInfinity(initializedAt);

    public event Action? OnSdkInitializedEvent;
    public RewardedAdEvents Rewarded { get; } = new();
    public AdUnitEvents Interstitial { get; } = new();
    public BannerAdEvents BannerEvents { get; } = new();

    /// <summary>The full-screen advertisement on screen, or null.</summary>
    public AdCard? Card { get; private set; }
    public BannerAd? Banner { get; private set; }

    /// <summary>Every unit that was asked for, in the order first asked: what the debugging view lists.</summary>
    public IReadOnlyList<AdUnitStatus> Units => units;
    public bool IsDebuggerVisible { get; private set; }

    /// <summary>What the network draws; made the first time a card, the banner or the debugging view needs it.</summary>
    public HouseAdsOverlay? Overlay => overlay is { IsAlive: true } ? overlay : null;

    /// <summary>Seconds of real time since start, the clock the cards run on.</summary>
    public double RealTime => Now;

    // ---------- set-up ----------

    public void SetSdkKey(string sdkKey)
    {
        if (string.IsNullOrWhiteSpace(sdkKey)) throw new ArgumentException("The advertisement SDK key must not be empty.", nameof(sdkKey));
        SdkKey = sdkKey;
    }

    /// <summary>Starts initialisation; <see cref="OnSdkInitializedEvent"/> follows after a short latency.</summary>
    public void InitializeSdk()
    {
        if (SdkKey is null) throw new InvalidOperationException("Set the advertisement SDK key before initialising the SDK.");
        if (IsInitialized || IsInitializing) return;
        initializedAt = Now + Settings.initializationLatency;
    }

    // ---------- full-screen units ----------

    public void LoadRewardedAd(string adUnitId) => Load(adUnitId, AdFormat.Rewarded);
    public void LoadInterstitial(string adUnitId) => Load(adUnitId, AdFormat.Interstitial);
    public bool IsRewardedAdReady(string adUnitId) => Find(adUnitId, AdFormat.Rewarded)?.State == AdUnitState.Ready;
    public bool IsInterstitialReady(string adUnitId) => Find(adUnitId, AdFormat.Interstitial)?.State == AdUnitState.Ready;
    public void ShowRewardedAd(string adUnitId) => Show(adUnitId, AdFormat.Rewarded);
    public void ShowInterstitial(string adUnitId) => Show(adUnitId, AdFormat.Interstitial);

    /// <summary>A click on the card (it would open the advertiser's page); counted and reported each time.</summary>
    public bool ClickCard()
    {
        var card = Card;
        if (card is null) return false;
        card.Clicks++;
        var unit = Find(card.Info.AdUnitId, card.Format)!;
        unit.Clicks++;
        Post(new AdNotification(AdNotificationKind.Clicked, card.Format, card.Info.AdUnitId, card.Info));
        return true;
    }

    /// <summary>The card's close button: a rewarded card closes at any time (before its end it gives up the reward); an interstitial only once its wait is over.</summary>
    public bool CloseCard()
    {
        var card = Card;
        if (card is null || !card.CanClose) return false;
        var unit = Find(card.Info.AdUnitId, card.Format)!;
        unit.State = AdUnitState.NotLoaded;
        unit.Creative = null;
        Card = null;
        Post(new AdNotification(AdNotificationKind.Hidden, card.Format, card.Info.AdUnitId, card.Info));
        return true;
    }

    // ---------- banner ----------

    /// <summary>Creates the banner unit at a screen edge and starts loading it.</summary>
    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        CheckUnitId(adUnitId);
        if (Banner is not null && Banner.AdUnitId != adUnitId) throw new InvalidOperationException($"A banner ({Banner.AdUnitId}) already exists; destroy it first.");
        if (Banner is not null) return;
        var unit = Register(adUnitId, AdFormat.Banner);
        Banner = new BannerAd(unit, position);
        StartLoad(unit);
        EnsureOverlay();
    }

    /// <summary>Puts the banner on screen (once it has loaded).</summary>
    public void ShowBanner(string adUnitId)
    {
        if (Banner is null || Banner.AdUnitId != adUnitId) { Log.Warning($"House ads: there is no banner '{adUnitId}' to show."); return; }
        Banner.ShowRequested = true;
    }

    public void HideBanner(string adUnitId)
    {
        if (Banner is not null && Banner.AdUnitId == adUnitId) Banner.ShowRequested = false;
    }

    public void DestroyBanner(string adUnitId)
    {
        if (Banner is null || Banner.AdUnitId != adUnitId) return;
        Banner.Unit.State = AdUnitState.NotLoaded;
        Banner = null;
    }

    /// <summary>A press on the banner: counted on its unit (the network reports no banner clicks).</summary>
    public bool ClickBanner()
    {
        if (Banner is not { IsVisible: true } banner) return false;
        banner.Unit.Clicks++;
        return true;
    }

    // ---------- debugging view ----------

    public void ShowMediationDebugger()
    {
        IsDebuggerVisible = true;
        EnsureOverlay();
    }

    public void HideMediationDebugger() => IsDebuggerVisible = false;

    // ---------- inner working ----------

    private double Now => runtime.Time.RealtimeSinceStartupAsDouble;

    private void EnsureOverlay()
    {
        if (overlay is { IsAlive: true }) return;
        // Scene objects are made in the current run; a client driven from another run draws nothing.
        if (!Runtime.HasCurrent || !ReferenceEquals(Runtime.Current, runtime)) return;
        overlay = HouseAdsOverlay.Create(this);
    }

    private void Load(string adUnitId, AdFormat format)
    {
        CheckUnitId(adUnitId);
        var unit = Register(adUnitId, format);
        if (unit.State is AdUnitState.Loading or AdUnitState.Ready or AdUnitState.Showing) return;
        if (!IsInitialized)
        {
            unit.State = AdUnitState.LoadFailed;
            unit.LastError = NotInitializedError;
            PostLoadFailed(unit, NotInitializedError);
            return;
        }
        StartLoad(unit);
    }

    private void StartLoad(AdUnitStatus unit)
    {
        unit.State = AdUnitState.Loading;
        unit.Loads++;
        float min = Settings.minLoadLatency, max = Settings.maxLoadLatency;
        unit.LoadDueAt = Now + min + (max - min) * random.NextDouble();
        double roll = random.NextDouble();
        unit.LoadWillFill = ForcedOutcome switch
        {
            AdForcedOutcome.Fill or AdForcedOutcome.Fail => true,
            AdForcedOutcome.NoFill => false,
            _ => roll < Settings.fillRate,
        };
    }

    private void FinishLoad(AdUnitStatus unit)
    {
        if (unit.LoadWillFill)
        {
            unit.State = AdUnitState.Ready;
            unit.Fills++;
            unit.LastError = null;
            unit.Creative = HouseAdCreative.All[nextCreative++ % HouseAdCreative.All.Count];
            if (unit.Format == AdFormat.Banner)
            {
                Banner!.IsLoaded = true;
                Banner.NextRefreshAt = Now + Settings.bannerRefreshInterval;
            }
            Post(new AdNotification(AdNotificationKind.Loaded, unit.Format, unit.AdUnitId, InfoOf(unit)));
        }
        else
        {
            unit.State = AdUnitState.LoadFailed;
            unit.NoFills++;
            unit.LastError = NoFillError;
            if (unit.Format == AdFormat.Banner) Banner!.NextRefreshAt = Now + Settings.bannerRefreshInterval;
            PostLoadFailed(unit, NoFillError);
        }
    }

    private void PostLoadFailed(AdUnitStatus unit, AdError error) =>
        Post(new AdNotification(AdNotificationKind.LoadFailed, unit.Format, unit.AdUnitId, Error: error));

    private void Show(string adUnitId, AdFormat format)
    {
        CheckUnitId(adUnitId);
        var unit = Register(adUnitId, format);
        AdError? error = null;
        if (Card is not null) error = AlreadyShowingError;
        else if (unit.State != AdUnitState.Ready) error = NotReadyError;
        else if (ForcedOutcome == AdForcedOutcome.Fail || (ForcedOutcome == AdForcedOutcome.None && random.NextDouble() < Settings.displayFailureRate))
            error = DisplayFailedError;

        if (error is not null)
        {
            AdInfo? failedInfo = unit.Creative is null ? null : InfoOf(unit);
            // A loaded advertisement that failed to show is spent, as a network's is.
            if (unit.State == AdUnitState.Ready) { unit.State = AdUnitState.NotLoaded; unit.Creative = null; }
            unit.DisplayFailures++;
            unit.LastError = error;
            Post(new AdNotification(AdNotificationKind.DisplayFailed, format, adUnitId, failedInfo, error));
            return;
        }

        unit.State = AdUnitState.Showing;
        unit.Shows++;
        var info = InfoOf(unit);
        Card = format == AdFormat.Rewarded
            ? new AdCard(info, Now, Settings.rewardedDuration, 0f)
            : new AdCard(info, Now, 0f, Settings.interstitialCloseDelay);
        EnsureOverlay();
        Post(new AdNotification(AdNotificationKind.Displayed, format, adUnitId, info));
    }

    private void OnFrameStart()
    {
        double now = Now;
        if (!IsInitialized && now >= initializedAt)
        {
            IsInitialized = true;
            Post(new AdNotification(AdNotificationKind.SdkInitialized, default, ""));
        }

        for (int i = 0; i < units.Count; i++)
        {
            var unit = units[i];
            if (unit.State == AdUnitState.Loading && now >= unit.LoadDueAt) FinishLoad(unit);
        }

        var banner = Banner;
        if (banner is not null && IsInitialized && banner.Unit.State != AdUnitState.Loading && now >= banner.NextRefreshAt && banner.NextRefreshAt > 0)
            StartLoad(banner.Unit);

        var card = Card;
        if (card is not null)
        {
            card.Elapsed = (float)(now - card.ShownAt);
            if (card.Format == AdFormat.Rewarded && !card.RewardGranted && card.Elapsed >= card.Duration) GrantReward(card);
            if (card.IsFinished && double.IsNaN(card.FinishedAt)) card.FinishedAt = now;
            if (AutoClose && card.IsFinished && now - card.FinishedAt >= Settings.autoCloseDelay) CloseCard();
        }

        Deliver();
    }

    private void GrantReward(AdCard card)
    {
        card.RewardGranted = true;
        Find(card.Info.AdUnitId, card.Format)!.Rewards++;
        // The settings may have been changed since the last reward (tests, tools).
        if (reward is null || reward.Label != Settings.rewardLabel || reward.Amount != Settings.rewardAmount)
            reward = new AdReward(Settings.rewardLabel, Settings.rewardAmount);
        Post(new AdNotification(AdNotificationKind.RewardReceived, card.Format, card.Info.AdUnitId, card.Info, Reward: reward));
    }

    private void Deliver()
    {
        if (pending.Count == 0) return;
        // Handlers may load or show again; what they post waits for the next frame.
        (pending, delivering) = (delivering, pending);
        int next = 0;
        try
        {
            while (next < delivering.Count) Raise(delivering[next++]);
        }
        finally
        {
            // A handler that threw costs only its own notification: the rest go out next frame, ahead of newer ones.
            if (next < delivering.Count)
            {
                delivering.RemoveRange(0, next);
                pending.InsertRange(0, delivering);
            }
            delivering.Clear();
        }
    }

    private void Raise(in AdNotification n)
    {
        if (n.Kind == AdNotificationKind.SdkInitialized)
        {
            OnSdkInitializedEvent?.Invoke();
            return;
        }
        if (n.Format == AdFormat.Banner)
        {
            if (n.Kind == AdNotificationKind.Loaded) BannerEvents.Loaded(n.AdUnitId, n.Info!);
            else if (n.Kind == AdNotificationKind.LoadFailed) BannerEvents.LoadFailed(n.AdUnitId, n.Error!);
            return;
        }
        AdUnitEvents events = n.Format == AdFormat.Rewarded ? Rewarded : Interstitial;
        switch (n.Kind)
        {
            case AdNotificationKind.Loaded: events.Loaded(n.AdUnitId, n.Info!); break;
            case AdNotificationKind.LoadFailed: events.LoadFailed(n.AdUnitId, n.Error!); break;
            case AdNotificationKind.Displayed: events.Displayed(n.AdUnitId, n.Info!); break;
            case AdNotificationKind.DisplayFailed: events.DisplayFailed(n.AdUnitId, n.Error!, n.Info); break;
            case AdNotificationKind.Clicked: events.Clicked(n.AdUnitId, n.Info!); break;
            case AdNotificationKind.Hidden: events.Hidden(n.AdUnitId, n.Info!); break;
            case AdNotificationKind.RewardReceived: Rewarded.RewardReceived(n.AdUnitId, n.Reward!, n.Info!); break;
        }
    }

    private void Post(in AdNotification notification) => pending.Add(notification);

    private AdUnitStatus Register(string adUnitId, AdFormat format)
    {
        var unit = Find(adUnitId, format);
        if (unit is not null) return unit;
        for (int i = 0; i < units.Count; i++)
            if (units[i].AdUnitId == adUnitId)
                throw new ArgumentException($"The advertisement unit '{adUnitId}' is a {units[i].Format} unit, not a {format} unit.", nameof(adUnitId));
        unit = new AdUnitStatus(adUnitId, format);
        // Made with the unit, so the first refresh with each creative makes no garbage either.
        var all = HouseAdCreative.All;
        for (int i = 0; i < all.Count; i++) unit.Infos[i] = new AdInfo(adUnitId, format, NetworkName, all[i]);
        units.Add(unit);
        return unit;
    }

    private AdUnitStatus? Find(string adUnitId, AdFormat format)
    {
        for (int i = 0; i < units.Count; i++)
            if (units[i].Format == format && units[i].AdUnitId == adUnitId) return units[i];
        return null;
    }

    /// <summary>The unit's description with its creative, made once per unit and creative: the notifications of every refresh share it.</summary>
    private static AdInfo InfoOf(AdUnitStatus unit)
    {
        var creative = unit.Creative ?? HouseAdCreative.All[0];
        var all = HouseAdCreative.All;
        for (int i = 0; i < all.Count; i++)
            if (ReferenceEquals(all[i], creative)) return unit.Infos[i];
        return new AdInfo(unit.AdUnitId, unit.Format, NetworkName, creative);
    }

    private static void CheckUnitId(string adUnitId)
    {
        if (string.IsNullOrWhiteSpace(adUnitId)) throw new ArgumentException("An advertisement unit identifier must not be empty.", nameof(adUnitId));
    }
}
