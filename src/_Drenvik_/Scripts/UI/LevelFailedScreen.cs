using System.Collections;
using _Drenvik_.Scripts.Game.Leveling;
using _Drenvik_.Scripts.UI.MainMenu;
using Engine.UI;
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
/// The screen of <see cref="GameState.LevelFailed"/>: offers to skip the level for a rewarded
/// advertisement, or replays it; either way reports the end, covers the screen and reloads.
/// </summary>
public sealed class LevelFailedScreen : UIScreen
{
    public const string SkipPlacement = "level_failed_skip";
    public const string InterstitialPlacement = "level_failed";

    /// <summary>Real seconds to wait for a running fade before leaving without one.</summary>
    public const float FadeWaitLimit = LevelEndScreens.FadeWaitLimit;

    [Designer] public SceneObject? fadeTemplate;
    [Designer] public Button? skipButton;
    [Designer] public Button? noThanksButton;
    [Designer] public Button? tapToContinueButton;

    private string analytics_result = "lose";
    private FadeCompleteDelegate? fadeCompleteHandler;
    private AdvertisingManager.RewardedAdClosedDelegate? skipClosed;
    private bool continued;

    /// <summary>The result the level-finish event reports: "lose", or "skip" after a watched skip.</summary>
    public string AnalyticsResult => analytics_result;

    public bool Continued => continued;

    /// <summary>
    /// The button a player taps to go on without an advertisement: "continue" when it is shown, else
    /// "no, thanks"; null once the player has gone on or while neither is shown (the autopilot taps it).
    /// </summary>
    public Button? ContinueButton => LevelEndScreens.ContinueButtonOf(continued, tapToContinueButton, noThanksButton);

    /// <summary>The offer to skip the level for an advertisement, while it can be taken; else null.</summary>
    public Button? SkipOffer => !continued && skipButton is { IsActiveAndEnabled: true, Interactable: true } skip ? skip : null;

    protected override void Awake()
    {
        fadeCompleteHandler = HandleOnFadeComplete;
        skipClosed = OnSkipAdClosed;
    }

    protected override void OnEnable()
    {
        AudioManager.PlaySfx(GameSounds.LevelFailed, 1f);
        SetButtonsVisibility();
        FadeGameManager.OnFadeComplete += fadeCompleteHandler!;
    }

    protected override void OnDisable()
    {
        if (fadeCompleteHandler is not null) FadeGameManager.OnFadeComplete -= fadeCompleteHandler;
    }

    public void OnSkipButtonClick()
    {
        if (continued) return;
        LevelEndScreens.SetInteractable(skipButton, false);
        LevelEndScreens.SetInteractable(noThanksButton, false);
        AdvertisingManager.ShowRewardedAd(SkipPlacement, skipClosed);
    }

    public void OnContinueButtonClick()
    {
        // One departure per screen: a second tap would report the level's end twice.
        if (continued) return;
        continued = true;
        LevelEndScreens.SetInteractable(skipButton, false);
        LevelEndScreens.SetInteractable(noThanksButton, false);
        SendAnalyticsFailedEvent();
        AdvertisingManager.ShowInterstitial(InterstitialPlacement, null);
        StartRoutine(LevelEndScreens.CoverScreenAndReload(fadeTemplate, "Level failed", SceneObject.Name));
    }

    private void OnSkipAdClosed(bool success)
    {
        if (success)
        {
            AudioManager.PlaySfx(GameSounds.AdReward, 1f);
            skipButton?.SceneObject.SetActive(false);
            analytics_result = "skip";
            OnContinueButtonClick();
            LevelCounter.HandleWon();
            ProgressSaver.SaveEarned();
        }
        else
        {
            LevelEndScreens.SetInteractable(skipButton, AdvertisingManager.IsRewardedAdAvailable);
            LevelEndScreens.SetInteractable(noThanksButton, true);
        }
    }

    private void SetButtonsVisibility() => LevelEndScreens.ShowOffer(skipButton, noThanksButton, tapToContinueButton);

    private void HandleOnFadeComplete(FadeType fadeType)
    {
        if (fadeType == FadeType.FadeIn) GameplayManager.ReloadScene();
    }

    private void SendAnalyticsFailedEvent()
    {
        var levelFinish = new Level_finishEvent
        {
            Level_count = LevelCounter.LevelCountAnalytics,
            Level_name = MainMenuScreen.LevelName(LevelCounter.CurrentLevelNumber),
            Level_number = LevelCounter.CurrentLevelNumber,
            Progress = (int)(GameplayManager.CurrentPercentInLevelAtZPosition() * 100f),
            Result = analytics_result,
            Time = (int)Clock.Time - LevelCounter.StartLevelTimeInSeconds,
        };
        AnalyticsManager.SendEvent(levelFinish);
    }

}
