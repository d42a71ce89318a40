/*
 * Wins a level by setting its values directly and checks what the complete screen does: its
 * report, the save, the delayed credit of gems, the choice of buttons and the way on to the next
 * level. WinLevel fills the statics that the screen reads and changes the state last, so a test
 * goes on with the screen already shown. The x2 offer appears only when a rewarded ad has had time
 * to load, and how long its card stays open decides whether it pays. The credit runs on real time,
 * the fade on game time.
 */
using _Drenvik_.Scripts.Game.Collectibles;
using _Drenvik_.Scripts.Game.Leveling;
using _Drenvik_.Scripts.UI;
using Tovask.Scripts.Systems.AdvertisingSystem;
using Tovask.Scripts.Systems.CurrencySystem;
using Tovask.Scripts.Systems.FadeGameSystem;
using Tovask.Scripts.Systems.GameStateSystem;

namespace Drenvik.Tests.Screens;

public sealed class LevelCompleteScreenTests : IDisposable
{
    private readonly ScreensGame game = new();

    public void Dispose() => game.Dispose();

    private LevelCompleteScreen Screen => game.Find<LevelCompleteScreen>();

    /// <summary>A level played to 62.5 % with 7 gems picked up, a socket worth 10 and a 12-segment cable, won after about 3 s.</summary>
    private void WinLevel(bool waitForAds = false)
    {
        game.RunToMenu();
        if (waitForAds) game.RunUntilAdsReady();
        // Position 50 on a track from 0 to 80 is 62.5 %, which the report gives as the whole
        // number 62.
        GameplayManager.StartZPosition = 0f;
        GameplayManager.FinishZPosition = 80f;
        LevelCounter.StartLevelTimeInSeconds = (int)game.Runtime.Time.Time;
        GameStateManager.CurrentState = GameState.Game;
        game.Host.RunFor(3.1);
        GameplayManager.CurrentZPositionOfCable = 50f;
        // Seven gems and the socket's ten make 17; the screen adds the cable's 12 when it shows,
        // which gives the 29 seen in the tests.
        CollectiblesCounter.AddGems(7 + 10);
        CollectiblesCounter.SetCableLength(12);
        // Has to come last: the change of state shows the screen, which reports and saves from the
        // values set above.
        GameStateManager.CurrentState = GameState.LevelComplete;
    }

    [Fact]
    public void Showing_reports_the_won_level_then_advances_adds_the_length_bonus_and_credits_after_a_fifth_of_a_real_second()
    {
        WinLevel();

        Assert.True(Screen.SceneObject.ActiveSelf);
        var finish = Assert.Single(game.LevelEvents(), e => e.Name == "level_finish");
        // Level 1 is reported though the current number is already 2 by now, so the report must be
        // made before the level advances.
        Assert.Equal(1, finish.Parameters["level_number"]);
        Assert.Equal("level_1", finish.Parameters["level_name"]);
        Assert.Equal("win", finish.Parameters["result"]);
        Assert.Equal(62, finish.Parameters["progress"]);
        Assert.Equal(3, finish.Parameters["time"]);
        Assert.Equal(2, LevelCounter.CurrentLevelNumber);
        Assert.Equal(29, CollectiblesCounter.GemsCount);
        Assert.Equal("12 m", Screen.cableLengthText!.Value);
        Assert.Equal("29", Screen.gemsCountText!.Value);

        // The credit waits 0.2 s of real time: it comes even while the game's time stands still.
        game.Runtime.Time.TimeScale = 0f;
        // The two runs stand on either side of the 0.2 s: nothing is paid at 0.15 s, all of it at
        // 0.25 s.
        game.Host.RunFor(0.15);
        Assert.Equal(0f, GameCurrencyManager.CurrencyAmount);
        game.Host.RunFor(0.1);
        Assert.Equal(29f, GameCurrencyManager.CurrencyAmount);
        game.Runtime.Time.TimeScale = 1f;
        // Two more seconds with time running again would show up a second payment.
        game.Host.RunFor(2);
        Assert.Equal(29f, GameCurrencyManager.CurrencyAmount);
    }

    [Fact]
    public void The_won_level_and_its_gems_are_in_the_save_file_the_moment_the_screen_shows_without_going_offline()
    {
        WinLevel();
        // Read as the next process would: from the file, the credit not yet made in memory.
        Assert.Equal(0f, GameCurrencyManager.CurrencyAmount);
        // A new store on the same folder sees only what reached the disk: 29 gems there while the
        // memory still holds 0.
        var saved = new Packages.SaveStore.SaveStore(game.DataDirectory);
        Assert.Equal(2, saved.GetInt("CLN"));
        Assert.Equal(29f, saved.GetFloat("TQ_CA"));
        Assert.All(_Drenvik_.Scripts.Game.Skins.SkinManager.SkinSettings, s => Assert.True(saved.HasKey(s.Name + _Drenvik_.Scripts.Game.Skins.ShopItem.StateKeySuffix), s.Name));
        // The credit itself changes nothing in the file.
        game.Host.RunFor(0.3);
        Assert.Equal(29f, GameCurrencyManager.CurrencyAmount);
        Assert.Equal(29f, new Packages.SaveStore.SaveStore(game.DataDirectory).GetFloat("TQ_CA"));
    }

    [Fact]
    public void Without_a_rewarded_ad_only_continue_is_offered()
    {
        WinLevel();
        // Confirms the case under test; with an ad ready the buttons would be the other way round.
        Assert.False(AdvertisingManager.IsRewardedAdAvailable);
        Assert.False(Screen.x2CoinsButton!.SceneObject.ActiveSelf);
        Assert.False(Screen.noThanksButton!.SceneObject.ActiveSelf);
        Assert.True(Screen.tapToContinueButton!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_watched_x2_ad_credits_the_gems_again_and_leaves_only_continue()
    {
        WinLevel(waitForAds: true);
        var screen = Screen;
        Assert.True(screen.x2CoinsButton!.SceneObject.ActiveSelf);
        Assert.True(screen.noThanksButton!.SceneObject.ActiveSelf);
        Assert.False(screen.tapToContinueButton!.SceneObject.ActiveSelf);
        // Lets the ordinary 29 be paid first, so that the 58 below can only be the same sum again.
        game.Host.RunFor(0.5);
        Assert.Equal(29f, GameCurrencyManager.CurrencyAmount);
        Assert.False(screen.paidTwiceMark!.ActiveSelf);

        game.Tap(screen.x2CoinsButton);
        Assert.False(screen.x2CoinsButton.Interactable);
        Assert.False(screen.noThanksButton.Interactable);
        Assert.NotNull(game.Ads.Card);
        // The card has to stay open long enough for the ad to count as watched: 2.1 s is enough,
        // while 1 s in the early-close test is not.
        game.Host.RunFor(2.1);
        Assert.True(game.Ads.CloseCard());
        game.Host.RunFrames(2);

        Assert.Equal(58f, GameCurrencyManager.CurrencyAmount);
        // The panel keeps the level's count and says it was paid twice.
        Assert.Equal("29", screen.gemsCountText!.Value);
        Assert.True(screen.paidTwiceMark!.ActiveInHierarchy);
        Assert.False(screen.x2CoinsButton.SceneObject.ActiveSelf);
        Assert.False(screen.noThanksButton.SceneObject.ActiveSelf);
        Assert.True(screen.tapToContinueButton.SceneObject.ActiveSelf);
        Assert.Contains(game.Events, e => e.Name == "video_ads_watch" && (string?)e.Parameters["placement"] == LevelCompleteScreen.X2Placement);
    }

    [Fact]
    public void A_closed_early_x2_ad_keeps_the_offer_with_x2_tappable_only_if_another_ad_is_ready()
    {
        WinLevel(waitForAds: true);
        var screen = Screen;
        game.Tap(screen.x2CoinsButton!);
        game.Host.RunFor(1);
        Assert.True(game.Ads.CloseCard());
        game.Host.RunFrames(2);

        // The 29 is the ordinary credit, paid by now on real time; the ad added nothing.
        Assert.Equal(29f, GameCurrencyManager.CurrencyAmount);
        Assert.False(screen.paidTwiceMark!.ActiveSelf);
        Assert.True(screen.x2CoinsButton!.SceneObject.ActiveSelf);
        Assert.True(screen.noThanksButton!.SceneObject.ActiveSelf);
        Assert.True(screen.noThanksButton.Interactable);
        // The next advertisement was only just asked for when the handler ran, and is not looked at again.
        Assert.False(screen.x2CoinsButton.Interactable);
        game.Host.RunFor(2);
        Assert.True(AdvertisingManager.IsRewardedAdAvailable);
        Assert.False(screen.x2CoinsButton.Interactable);
        // The level number moved on when the screen showed, and the ad closed early does not move
        // it again.
        Assert.Equal(2, LevelCounter.CurrentLevelNumber);
    }

    [Fact]
    public void Continuing_shows_the_interstitial_and_reloads_into_the_next_level_only_once_the_cover_fade_completes()
    {
        // Past the first launch's minute without interstitials.
        game.RunToMenu();
        game.Host.RunUntil(() => game.Runtime.Time.RealtimeSinceStartup > 61, 70);
        WinLevel();
        var screen = Screen;
        // Both handlers write to one list, so it shows the order of fade and load and not just
        // that both took place.
        var order = new List<string>();
        FadeGameManager.OnFadeComplete += type => order.Add("fade " + type);
        game.Runtime.Scenes.SceneLoaded += index => order.Add("load " + index);

        game.Tap(screen.noThanksButton!);
        Assert.False(screen.x2CoinsButton!.Interactable);
        Assert.False(screen.noThanksButton!.Interactable);
        Assert.Contains(game.Events, e => e.Name == "video_ads_started" && (string?)e.Parameters["placement"] == LevelCompleteScreen.InterstitialPlacement);
        Assert.NotNull(game.Ads.Card);
        Assert.True(FadeGameManager.Behaviour!.SceneObject.ActiveSelf);

        // The advertisement holds game time, and the fade with it.
        game.Host.RunFor(2);
        Assert.Empty(order);
        Assert.True(game.Ads.CloseCard());
        Assert.True(game.Host.RunUntil(() => order.Count == 2, 5));
        Assert.Equal(new[] { "fade FadeIn", "load 2" }, order);
        Assert.Equal(2, LevelCounter.CurrentLevelNumber);
    }
}
