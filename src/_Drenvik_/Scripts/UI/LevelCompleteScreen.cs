using System.Globalization;
using _Drenvik_.Scripts.Game.Collectibles;
using _Drenvik_.Scripts.Game.Leveling;
using Engine.Audio;
using Engine.UI;
using Packages.Tweening;
using Tovask.Scripts.Systems.CurrencySystem;
using Tovask.Scripts.Systems.GameStateSystem;
using _Drenvik_.Content;

namespace _Drenvik_.Scripts.UI;

/// <summary>
/// The screen of <see cref="GameState.LevelComplete"/>: reports the win, moves on to the next level,
/// pays out the level's gems with a coin burst, offers them once more for a rewarded advertisement,
/// and on continue covers the screen and reloads.
/// </summary>
public sealed class LevelCompleteScreen : LevelEndScreen
{
    public const string X2Placement = "level_complete_coins_x2";
    public const string InterstitialPlacement = "level_complete";
    public const string CableLengthFormat = "{0} m";
    public const float CreditDelay = 0.2f;

    [Designer] public Button? x2CoinsButton;
    [Designer] public Text? cableLengthText;
    [Designer] public Text? gemsCountText;
    [Designer] public AddCurrencyAnimator? addCurrencyAnimator;
    /// <summary>Shown beside the gem count once the x2 offer paid: the count is the level's, credited twice.</summary>
    [Designer] public SceneObject? paidTwiceMark;

    private Action? creditCall;

    protected override Button? OfferButton => x2CoinsButton;
    protected override string OfferAdPlacement => X2Placement;
    protected override string LeavingAdPlacement => InterstitialPlacement;
    protected override AudioClip ShownSound => GameSounds.LevelWon;
    protected override string ScreenKind => "Level complete";

    protected override void Awake()
    {
        base.Awake();
        creditCall = AddCurrencyAnimated;
    }

    protected override void OnShown()
    {
        SendLevelFinish("win");
        LevelCounter.HandleWon();
        CollectiblesCounter.AddGemsForCableLength();
        // The level and its gems (credited a moment later) reach the save now, whatever ends the process next.
        ProgressSaver.SaveEarned(pendingCredit: CollectiblesCounter.GemsCount);
        if (cableLengthText is not null) cableLengthText.Value = string.Format(CultureInfo.InvariantCulture, CableLengthFormat, CollectiblesCounter.CableLength);
        if (gemsCountText is not null) gemsCountText.Value = CollectiblesCounter.GemsCount.ToString(CultureInfo.InvariantCulture);
        paidTwiceMark?.SetActive(false);
        Tweens.DelayedCall(CreditDelay, creditCall!, ignoreTimeScale: true);
    }

    public void OnGetX2ButtonClick() => TakeOffer();

    protected override void OnOfferPaid()
    {
        AddCurrencyAnimated();
        paidTwiceMark?.SetActive(true);
        SetActive(x2CoinsButton, false);
        SetActive(noThanksButton, false);
        SetActive(tapToContinueButton, true);
    }

    private void AddCurrencyAnimated()
    {
        addCurrencyAnimator?.PlayAnimation();
        GameCurrencyManager.CurrencyAmount += CollectiblesCounter.GemsCount;
        ProgressSaver.SaveEarned();
    }
}
