/*
 * Exercises the shop screen as a whole: its buttons, the purchase with currency, the unlock by
 * advertisement and the tabs. The constructor launches a process with two common skins and one
 * rare, puts a predictable advertising client in place, instantiates the shop and records skin
 * changes through a listener. With a single locked skin of each kind, a random unlock has one
 * possible winner, so tests can name it.
 */
using _Drenvik_.Content;
using _Drenvik_.Scripts.Game.Skins;
using _Drenvik_.Scripts.UI.Shop;
using Drenvik.Tests.Skins;
using Engine.Content;
using Engine.UI;
using Packages.AdMediation;
using Tovask.Scripts.Systems.AdvertisingSystem;
using Tovask.Scripts.Systems.CurrencySystem;
using Tovask.Scripts.Systems.PubSubSystem;

namespace Drenvik.Tests.Shop;

public sealed class ShopScreenTests : IDisposable
{
    private readonly SkinProcess process;
    /// <summary>
    /// Filled by InstallAdvertising, not by the constructor's own body, hence the null! to satisfy
    /// the compiler.
    /// </summary>
    private HouseAdsClient network = null!;
    private readonly ShopScreen shop;
    private readonly List<string> skinChanges = new();

    public ShopScreenTests()
    {
        process = new SkinProcess(() => new SkinSettings[]
        {
            SkinProcess.Skin<CommonSkinSettings>("Classic", EItemState.Selected, 250),
            SkinProcess.Skin<CommonSkinSettings>("Candy", EItemState.Locked, 250),
            SkinProcess.Skin<RareSkinSettings>("Neon", EItemState.Locked, 2500),
        }, beforeLaunch: InstallAdvertising);
        process.Host.FrameTime = 0.05;
        SkinsShopTemplates.Register(process.Host.Runtime.Templates);
        var canvas = new SceneObject("UI");
        canvas.AddComponent<Canvas>();
        shop = SceneObject.Instantiate(process.Host.Runtime.Templates.Get(SkinsShopTemplates.Shop), canvas.Transform).GetComponent<ShopScreen>()!;
        // Records the skin that is current when the message arrives, so a message published before
        // the switch would log the old name and fail the tests.
        Action listener = () => skinChanges.Add(SkinManager.CurrentSkinSettings!.Name);
        PubSubManager.RegisterListener<CableSkinChanged>(listener);
        process.Host.RunFrame();
    }

    public void Dispose() => process.Dispose();

    /// <summary>
    /// Passed to SkinProcess as its beforeLaunch step. It takes the runtime from Runtime.Current
    /// because the process field is assigned only once that constructor has returned.
    /// </summary>
    private void InstallAdvertising()
    {
        Resources.Register("Advertising System/Settings", new AdvertisingSettings
        {
            appId = "test-key",
            firstInterstitialShowDelay = 60,
            interstitialShowCooldown = 30,
            adLoadDelay = 5f,
            adUnitsSettings = new AdUnitsSettings { bannerAdUnit = "", interstitialAdUnit = "", rewardedAdUnit = "reward" },
        });
        // Full fill, no display failures and equal minimum and maximum latency take chance out of
        // loading, so the tests can rely on an advertisement arriving.
        network = HouseAdsClient.Install(Runtime.Current, new HouseAdsSettings
        {
            fillRate = 1f, displayFailureRate = 0f, minLoadLatency = 0.5f, maxLoadLatency = 0.5f,
            initializationLatency = 0.1f, rewardedDuration = 2f, interstitialCloseDelay = 3f,
        });
    }

    private Button RandomCommon => shop.Transform.Find("Panel/Random Common")!.SceneObject.GetComponent<Button>()!;

    /// <summary>
    /// Runs 0.6 s, a little longer than the half-second slide, so tests begin with the panel at
    /// rest.
    /// </summary>
    private void OpenShop()
    {
        shop.Show();
        process.Host.RunFor(0.6);
    }

    [Fact]
    public void The_shop_generates_one_button_per_skin_common_first_and_waits_out_of_view()
    {
        Assert.Equal(new[] { "Classic", "Candy", "Neon" }, shop.Buttons.Select(b => b.Settings!.Name));
        Assert.Equal(-ShopScreen.HiddenOffset, shop.Transform.LocalPosition.Y, 3);

        OpenShop();

        Assert.Equal(0f, shop.Transform.LocalPosition.Y, 3);
        Assert.True(shop.commonView!.ActiveSelf);
        Assert.False(shop.rareView!.ActiveSelf);
        Assert.Same(SkinManager.CurrentSkinSettings!.PreviewSprite, shop.skinImageHolder!.Sprite);
    }

    [Fact]
    public void The_currency_button_at_the_exact_price_spends_everything_and_unlocks_a_common_skin()
    {
        // Exactly the price of a common skin, the lowest amount that must work; the test with 249
        // covers the other side of the limit.
        GameCurrencyManager.CurrencyAmount = 250;
        OpenShop();
        Assert.True(RandomCommon.Interactable);

        shop.OnUnlockWithCurrencyButtonClick();
        // Checked before any frame runs: the money is taken at the click, and the close button is
        // blocked until the unlock is done.
        Assert.Equal(0f, GameCurrencyManager.CurrencyAmount);
        Assert.False(shop.closeButton!.Interactable);
        // A lone candidate is unlocked after 0.2 s, well within this half second.
        process.Host.RunFor(0.5);

        Assert.Equal(EItemState.Selected, SkinProcess.Find("Candy").State);
        Assert.Equal(new[] { "Candy" }, skinChanges);
        Assert.True(shop.closeButton.Interactable);
        Assert.Same(SkinProcess.Find("Candy").PreviewSprite, shop.skinImageHolder!.Sprite);
        // The last common skin is unlocked: the random common button goes at once.
        Assert.False(RandomCommon.SceneObject.ActiveSelf);
        Assert.False(RandomCommon.Interactable);
    }

    [Fact]
    public void Below_the_price_the_currency_button_is_greyed_out()
    {
        GameCurrencyManager.CurrencyAmount = 249;
        OpenShop();

        Assert.False(RandomCommon.Interactable);
        Assert.True(RandomCommon.Transform.Find("Inactive")!.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true, EItemState.Selected)]
    [InlineData(false, EItemState.Locked)]
    public void The_rare_unlock_follows_the_rewarded_advertisement(bool watchedToTheEnd, EItemState neonAfter)
    {
        OpenShop();
        // The shop's opening time does not guarantee a loaded advertisement, and the click below
        // needs one to show.
        Assert.True(process.Host.RunUntil(() => AdvertisingManager.IsRewardedAdAvailable, 30));

        shop.OnUnlockWithAdButtonClick();
        Assert.False(shop.closeButton!.Interactable);
        Assert.False(shop.randomWithAdsButton!.Interactable);
        // The card grants its reward when its countdown (2 s here) has run; closing it earlier cancels.
        if (watchedToTheEnd) process.Host.RunFor(2.5);
        // The card has to be closed in both cases; what differs is whether its 2 s countdown ran
        // out first.
        Assert.True(network.CloseCard());
        process.Host.RunFor(0.5);

        Assert.Equal(neonAfter, SkinProcess.Find("Neon").State);
        // Besides the state, this checks that a cancelled advertisement announces no skin change
        // and a completed one announces exactly one.
        Assert.Equal(watchedToTheEnd ? new[] { "Neon" } : Array.Empty<string>(), skinChanges);
        Assert.True(shop.closeButton.Interactable);
    }

    [Fact]
    public void Opening_always_shows_the_common_tab_and_pressing_the_shown_tab_does_nothing()
    {
        OpenShop();
        shop.OnRareButtonPressed();
        Assert.True(shop.rareView!.ActiveSelf);
        // Hidden with the rare tab showing, so that the next opening has a tab to reset. The shop
        // deactivates when its closing slide ends, within the 0.6 s.
        shop.Hide();
        process.Host.RunFor(0.6);
        Assert.False(shop.SceneObject.ActiveSelf);

        OpenShop();
        var first = shop.skinsHolderCommon!.GetChild(0);
        shop.OnCommonButtonPressed();

        Assert.True(shop.commonView!.ActiveSelf);
        // A real tab switch sets the scales to zero at once, so a full scale directly after the
        // press shows that the pop-in did not restart.
        Assert.Equal(1f, first.LocalScale.X, 3);
    }
}
