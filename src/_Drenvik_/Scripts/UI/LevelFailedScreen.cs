using _Drenvik_.Scripts.Game.Leveling;
using Engine.Audio;
using Engine.UI;
using Tovask.Scripts.Systems.GameStateSystem;
using _Drenvik_.Content;

namespace _Drenvik_.Scripts.UI;

/// <summary>
/// The screen of <see cref="GameState.LevelFailed"/>: offers to skip the level for a rewarded
/// advertisement, or replays it; either way reports the end, covers the screen and reloads.
/// </summary>
public sealed class LevelFailedScreen : LevelEndScreen
{
    public const string SkipPlacement = "level_failed_skip";
    public const string InterstitialPlacement = "level_failed";

    [Designer] public Button? skipButton;

    private string analytics_result = "lose";

    /// <summary>The result the level-finish event reports: "lose", or "skip" after a watched skip.</summary>
    public string AnalyticsResult => analytics_result;

    /// <summary>The offer to skip the level for an advertisement, while it can be taken; else null.</summary>
    public Button? SkipOffer => OpenOffer;

    protected override Button? OfferButton => skipButton;
    protected override string OfferAdPlacement => SkipPlacement;
    protected override string LeavingAdPlacement => InterstitialPlacement;
    protected override AudioClip ShownSound => GameSounds.LevelFailed;
    protected override string ScreenKind => "Level failed";

    public void OnSkipButtonClick() => TakeOffer();

    protected override void OnLeaving() => SendLevelFinish(analytics_result);

    protected override void OnOfferPaid()
    {
        skipButton?.SceneObject.SetActive(false);
        analytics_result = "skip";
        OnContinueButtonClick();
        LevelCounter.HandleWon();
        ProgressSaver.SaveEarned();
    }
}
