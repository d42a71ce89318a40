using System.Collections;
using Engine.Audio;
using _Drenvik_.Scripts.Game.Leveling;
using _Drenvik_.Scripts.UI.MainMenu;
using Engine.Hosting;
using Engine.UI;
using _Drenvik_.Scripts.Game.Replays;
using Tovask.Scripts.Systems.AdvertisingSystem;
using Tovask.Scripts.Systems.AnalyticsSystem;
using Tovask.Scripts.Systems.AnalyticsSystem.Events;
using Tovask.Scripts.Systems.FadeGameSystem;
using Tovask.Scripts.Systems.GameStateSystem;
using Tovask.Scripts.UI;
using Tovask.Scripts.Systems.AudioSystem;
using _Drenvik_.Content;

namespace _Drenvik_.Scripts.UI;

/// <summary>
/// What both end-of-level screens share: a rewarded offer with its "no, thanks" (or, without an advertisement
/// ready, only "continue"), one departure per screen with an interstitial, and the covering fade whose end
/// reloads the level. A screen keeps only what differs: its sound, its placements and what the offer pays.
/// </summary>
public abstract class LevelEndScreen : UIScreen
{
    /// <summary>Longest real-time wait for a running fade before an end screen leaves without one.</summary>
    public const float FadeWaitLimit = 3f;

    [Designer] public SceneObject? fadeTemplate;
    [Designer] public Button? noThanksButton;
    [Designer] public Button? tapToContinueButton;
    /// <summary>"Watch again": the level's replay in a window of its own; shown only where there is one.</summary>
    [Designer] public Button? watchAgainButton;

    private FadeCompleteDelegate? fadeCompleteHandler;
    private AdvertisingManager.RewardedAdClosedDelegate? offerClosed;
    private bool continued;

    /// <summary>The button that takes the rewarded advertisement (x2 gems, skip the level).</summary>
    protected abstract Button? OfferButton { get; }
    protected abstract string OfferAdPlacement { get; }
    /// <summary>Where the interstitial asked for on leaving is reported.</summary>
    protected abstract string LeavingAdPlacement { get; }
    protected abstract AudioClip ShownSound { get; }
    /// <summary>How the screen is named in the log when it must reload without a fade.</summary>
    protected abstract string ScreenKind { get; }

    /// <summary>The watched offer's reward; the reward sound has already played.</summary>
    protected abstract void OnOfferPaid();
    /// <summary>After the buttons are set, before the fade subscription.</summary>
    protected virtual void OnShown() { }
    /// <summary>Once, as the player leaves, before the interstitial is asked for.</summary>
    protected virtual void OnLeaving() { }

    /// <summary>True once the player has chosen to leave; later taps change nothing.</summary>
    public bool Continued => continued;

    /// <summary>
    /// The button a player taps to go on without an advertisement: "continue" when it is shown, else
    /// "no, thanks"; null once the player has gone on or while neither is shown (the autopilot taps it).
    /// </summary>
    public Button? ContinueButton =>
        continued ? null
        : tapToContinueButton is { IsActiveAndEnabled: true } tap ? tap
        : noThanksButton is { IsActiveAndEnabled: true, Interactable: true } thanks ? thanks
        : null;

    /// <summary>The offer while it can be taken; else null.</summary>
    protected Button? OpenOffer => !continued && OfferButton is { IsActiveAndEnabled: true, Interactable: true } offer ? offer : null;

    protected override void Awake()
    {
        fadeCompleteHandler = HandleOnFadeComplete;
        offerClosed = OnOfferAdClosed;
    }

    protected override void OnEnable()
    {
        AudioManager.PlaySfx(ShownSound, 1f);
        // With a rewarded advertisement ready the offer and its "no, thanks" show; without, only "continue".
        bool available = AdvertisingManager.IsRewardedAdAvailable;
        SetActive(OfferButton, available);
        SetActive(noThanksButton, available);
        SetActive(tapToContinueButton, !available);
        SetActive(watchAgainButton, SceneObject.Runtime.GetService<IReplayViewer>() is not null);
        OnShown();
        FadeGameManager.OnFadeComplete += fadeCompleteHandler!;
    }

    protected override void OnDisable()
    {
        if (fadeCompleteHandler is not null) FadeGameManager.OnFadeComplete -= fadeCompleteHandler;
    }

    /// <summary>Asks for the offer's rewarded advertisement; its buttons wait until it closes.</summary>
    protected void TakeOffer()
    {
        if (continued) return;
        SetInteractable(OfferButton, false);
        SetInteractable(noThanksButton, false);
        AdvertisingManager.ShowRewardedAd(OfferAdPlacement, offerClosed);
    }

    /// <summary>Shows the level just played again; the screen stays as it is, and nothing of the game changes.</summary>
    public void OnWatchAgainButtonClick()
    {
        if (continued || SceneObject.Runtime.GetService<IReplayViewer>() is not { IsWatching: false } viewer) return;
        if (SceneObject.Runtime.GetService<LevelReplays>()?.LastWritten is not { } replay || !File.Exists(replay))
        {
            Log.Warning("There is no replay of this level to watch.");
            SetInteractable(watchAgainButton, false);
            return;
        }
        viewer.Watch(replay);
    }

    public void OnContinueButtonClick()
    {
        // One departure per screen: a second tap would repeat the interstitial request and the screen's report.
        if (continued) return;
        continued = true;
        SetInteractable(OfferButton, false);
        SetInteractable(noThanksButton, false);
        OnLeaving();
        AdvertisingManager.ShowInterstitial(LeavingAdPlacement, null);
        StartRoutine(CoverScreenAndReload(fadeTemplate, ScreenKind, SceneObject.Name));
    }

    private void OnOfferAdClosed(bool success)
    {
        if (success)
        {
            AudioManager.PlaySfx(GameSounds.AdReward, 1f);
            OnOfferPaid();
        }
        else
        {
            SetInteractable(OfferButton, AdvertisingManager.IsRewardedAdAvailable);
            SetInteractable(noThanksButton, true);
        }
    }

    private void HandleOnFadeComplete(FadeType fadeType)
    {
        if (fadeType == FadeType.FadeIn) GameplayManager.ReloadScene();
    }

    /// <summary>Reports the level's end ("win", "lose", "skip") with how far the cable got and how long it took.</summary>
    protected static void SendLevelFinish(string result)
    {
        var levelFinish = new Level_finishEvent
        {
            Level_count = LevelCounter.LevelCountAnalytics,
            Level_name = MainMenuScreen.LevelName(LevelCounter.CurrentLevelNumber),
            Level_number = LevelCounter.CurrentLevelNumber,
            Progress = (int)(GameplayManager.CurrentPercentInLevelAtZPosition() * 100f),
            Result = result,
            Time = (int)Clock.Time - LevelCounter.StartLevelTimeInSeconds,
        };
        AnalyticsManager.SendEvent(levelFinish);
    }

    /// <summary>
    /// The shown end screen's button that goes on without an advertisement ("continue", else "no,
    /// thanks"), or null while no end screen waits for the player.
    /// </summary>
    public static Button? ShownContinueButton(Runtime runtime) =>
        runtime.FindObjectOfType<LevelCompleteScreen>()?.ContinueButton ?? runtime.FindObjectOfType<LevelFailedScreen>()?.ContinueButton;

    /// <summary>
    /// Covers the screen with the fade, whose completion reloads the level. A fade still uncovering the level
    /// would drop the request: wait for it rather than strand the player, and if it never ends (its tween was
    /// killed by a reload) or there is no template, reload without a fade.
    /// </summary>
    private static IEnumerator CoverScreenAndReload(SceneObject? fadeTemplate, string screenKind, string screenName)
    {
        float waited = 0f;
        while (!FadeGameManager.CanStartFade && waited < FadeWaitLimit)
        {
            waited += Clock.UnscaledDeltaTime;
            yield return null;
        }
        if (fadeTemplate is not null && FadeGameManager.CanStartFade)
        {
            AudioManager.PlaySfx(GameSounds.FadeCover, 1f);
            FadeGameManager.StartGameFade(FadeType.FadeIn, fadeTemplate);
            yield break;
        }
        Log.Warning(fadeTemplate is null
            ? $"{screenKind} screen '{screenName}' has no fade template; reloading without a fade."
            : $"{screenKind} screen '{screenName}' found the fade layer busy for {FadeWaitLimit} s; reloading without a fade.");
        // A frame later, so whatever the caller changes after continuing (the skip's level) is in place.
        yield return null;
        GameplayManager.ReloadScene();
    }

    protected static void SetActive(Button? button, bool active) => button?.SceneObject.SetActive(active);

    protected static void SetInteractable(Button? button, bool interactable)
    {
        if (button is not null) button.Interactable = interactable;
    }
}
