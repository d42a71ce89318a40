using System.Collections;
using System.Globalization;
using _Drenvik_.Scripts.Game.Collectibles;
using _Drenvik_.Scripts.Game.Leveling;
using _Drenvik_.Scripts.UI.MainMenu;
using Engine.UI;
using Packages.Tweening;
using Tovask.Scripts.Systems.AdvertisingSystem;
using Tovask.Scripts.Systems.AnalyticsSystem;
using Tovask.Scripts.Systems.AnalyticsSystem.Events;
using Tovask.Scripts.Systems.CurrencySystem;
using Tovask.Scripts.Systems.FadeGameSystem;
using Tovask.Scripts.Systems.GameStateSystem;
using Tovask.Scripts.UI;
using Tovask.Scripts.Systems.AudioSystem;
using _Drenvik_.Content;

namespace _Drenvik_.Scripts.UI;

/// <summary>
/// The screen of <see cref="GameState.LevelComplete"/>: reports the win, moves on to the next level,
/// pays out the level's gems with a coin burst, offers them once more for a rewarded advertisement,
/// and on continue covers the screen and reloads.
/// </summary>
public sealed class LevelCompleteScreen : UIScreen
{
    public const string X2Placement = "level_complete_coins_x2";
    public const string InterstitialPlacement = "level_complete";
    public const string CableLengthFormat = "{0} m";
    public const float CreditDelay = 0.2f;

    /// <summary>Real seconds to wait for a running fade before leaving without one.</summary>
    public const float FadeWaitLimit = LevelEndScreens.FadeWaitLimit;

    [Designer] public SceneObject? fadeTemplate;
    [Designer] public Button? x2CoinsButton;
    [Designer] public Button? noThanksButton;
    [Designer] public Button? tapToContinueButton;
    [Designer] public Text? cableLengthText;
    [Designer] public Text? gemsCountText;
    [Designer] public AddCurrencyAnimator? addCurrencyAnimator;
    /// <summary>Shown beside the gem count once the x2 offer paid: the count is the level's, credited twice.</summary>
    [Designer] public SceneObject? paidTwiceMark;

    private FadeCompleteDelegate? fadeCompleteHandler;
    private AdvertisingManager.RewardedAdClosedDelegate? x2Closed;
    private Action? creditCall;
    private bool continued;

    /// <summary>True once the player has chosen to leave; later taps change nothing.</summary>
    public bool Continued => continued;

    /// <summary>
    /// The button a player taps to go on without an advertisement: "continue" when it is shown, else
    /// "no, thanks"; null once the player has gone on or while neither is shown (the autopilot taps it).
    /// </summary>
    public Button? ContinueButton => LevelEndScreens.ContinueButtonOf(continued, tapToContinueButton, noThanksButton);

    protected override void Awake()
    {
        fadeCompleteHandler = HandleOnFadeComplete;
        x2Closed = OnX2AdClosed;
        creditCall = AddCurrencyAnimated;
    }

    protected override void OnEnable()
    {
        AudioManager.PlaySfx(GameSounds.LevelWon, 1f);
        SetButtonsVisibility();
        SendAnalyticsFinishEvent();
        LevelCounter.HandleWon();
        CollectiblesCounter.AddGemsForCableLength();
        // The level and its gems (credited a moment later) reach the save now, whatever ends the process next.
        ProgressSaver.SaveEarned(pendingCredit: CollectiblesCounter.GemsCount);
        if (cableLengthText is not null) cableLengthText.Value = string.Format(CultureInfo.InvariantCulture, CableLengthFormat, CollectiblesCounter.CableLength);
        if (gemsCountText is not null) gemsCountText.Value = CollectiblesCounter.GemsCount.ToString(CultureInfo.InvariantCulture);
        paidTwiceMark?.SetActive(false);
        Tweens.DelayedCall(CreditDelay, creditCall!, ignoreTimeScale: true);
        FadeGameManager.OnFadeComplete += fadeCompleteHandler!;
    }

    protected override void OnDisable()
    {
        if (fadeCompleteHandler is not null) FadeGameManager.OnFadeComplete -= fadeCompleteHandler;
    }

    public void OnGetX2ButtonClick()
    {
        if (continued) return;
        LevelEndScreens.SetInteractable(x2CoinsButton, false);
        LevelEndScreens.SetInteractable(noThanksButton, false);
        AdvertisingManager.ShowRewardedAd(X2Placement, x2Closed);
    }

    public void OnContinueButtonClick()
    {
        // One departure per screen: a second tap would only repeat the interstitial request.
        if (continued) return;
        continued = true;
        LevelEndScreens.SetInteractable(x2CoinsButton, false);
        LevelEndScreens.SetInteractable(noThanksButton, false);
        AdvertisingManager.ShowInterstitial(InterstitialPlacement, null);
        StartRoutine(LevelEndScreens.CoverScreenAndReload(fadeTemplate, "Level complete", SceneObject.Name));
    }

    private void OnX2AdClosed(bool success)
    {
        if (success) AudioManager.PlaySfx(GameSounds.AdReward, 1f);
        if (success)
        {
            AddCurrencyAnimated();
            paidTwiceMark?.SetActive(true);
            LevelEndScreens.SetActive(x2CoinsButton, false);
            LevelEndScreens.SetActive(noThanksButton, false);
            LevelEndScreens.SetActive(tapToContinueButton, true);
        }
        else
        {
            LevelEndScreens.SetInteractable(x2CoinsButton, AdvertisingManager.IsRewardedAdAvailable);
            LevelEndScreens.SetInteractable(noThanksButton, true);
        }
    }

    private void SetButtonsVisibility() => LevelEndScreens.ShowOffer(x2CoinsButton, noThanksButton, tapToContinueButton);

    private void AddCurrencyAnimated()
    {
        addCurrencyAnimator?.PlayAnimation();
        GameCurrencyManager.CurrencyAmount += CollectiblesCounter.GemsCount;
        ProgressSaver.SaveEarned();
    }

    private void HandleOnFadeComplete(FadeType fadeType)
    {
        if (fadeType == FadeType.FadeIn) GameplayManager.ReloadScene();
    }

    private static void SendAnalyticsFinishEvent()
    {
        var levelFinish = new Level_finishEvent
        {
            Level_count = LevelCounter.LevelCountAnalytics,
            Level_name = MainMenuScreen.LevelName(LevelCounter.CurrentLevelNumber),
            Level_number = LevelCounter.CurrentLevelNumber,
            Progress = (int)(GameplayManager.CurrentPercentInLevelAtZPosition() * 100f),
            Result = "win",
            Time = (int)Clock.Time - LevelCounter.StartLevelTimeInSeconds,
        };
        AnalyticsManager.SendEvent(levelFinish);
    }

}
