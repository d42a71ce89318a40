/*
 * Opens and closes the skin shop, fills its two grids with buttons and starts the random unlocks.
 * Awake builds the buttons into one shared list, which is later handed whole to the unlocker
 * together with the skin type to draw from. Show and Hide handle placement, activation and the
 * shown flag, while the slides and pop-ins are left to the animation controller on the same
 * object. Starting an unlock disables the close button; the CableSkinChanged message, heard while
 * the screen is enabled, turns it back on and refreshes the preview.
 */
using System.Collections;
using System.Numerics;
using _Drenvik_.Scripts.Game.Skins;
using Engine.Rendering;
using Engine.UI;
using Tovask.Scripts.Systems.AdvertisingSystem;
using Tovask.Scripts.Systems.CurrencySystem;
using Tovask.Scripts.Systems.PubSubSystem;
using Tovask.Scripts.Systems.AudioSystem;
using _Drenvik_.Content;

namespace _Drenvik_.Scripts.UI.Shop;

/// <summary>
/// The skins shop overlay: common and rare tabs of skin buttons, the current skin's preview, the close
/// button, and the two random unlocks (for currency, and for a rewarded advertisement).
/// </summary>
public sealed class ShopScreen : Behaviour
{
    public const string RewardedPlacement = "shop_unlock_skin";
    /// <summary>
    /// How far down, in local units, Start moves the shop: a resting y of 0 becomes -2000 until
    /// Show puts it back.
    /// </summary>
    public const float HiddenOffset = 2000f;
    /// <summary>
    /// Seconds from Hide to deactivation. It equals the animation controller's default hideDuration
    /// of 0.5; a longer slide would be cut off when the object goes inactive.
    /// </summary>
    public const float DeactivateDelay = 0.5f;

    /// <summary>The tabs' accent: the shown tab's face, the other tab's caption (on the pale panel a white tab would not read as chosen).</summary>
    public static readonly Color TabAccentColor = new(0.345f, 0.4f, 0.8666f, 1f);

    [Designer] public UIShopItem? shopItemTemplate;
    [Designer] public Transform? skinsHolderCommon;
    [Designer] public Transform? skinsHolderRare;
    [Designer] public SceneObject? commonView;
    [Designer] public SceneObject? rareView;
    [Designer] public Image? skinImageHolder;
    [Designer] public Button? closeButton;
    [Designer] public Button? randomWithAdsButton;
    [Designer] public Image? commonTabButtonImage;
    [Designer] public Image? rareTabButtonImage;
    [Designer] public Sprite? activeTabSprite;
    [Designer] public Sprite? inactiveTabsprite;

    private Text? commonTabText;
    private Text? rareTabText;
    private readonly List<UIShopItem> buttons = new();
    private ShopScreenAnimationController? shopScreenAnimationController;
    private Vector3 initialLocalPosition;
    private RandomUnlocker? randomUnlocker;
    private Action? skinChangedListener;
    /// <summary>
    /// True once initialLocalPosition holds the resting place. Whichever of Start and Show runs
    /// first sets it, so the position is not captured again after the shop has been moved.
    /// </summary>
    private bool startPlaced;

    /// <summary>Every generated button: the common skins first, then the rare, each in catalogue order.</summary>
    public IReadOnlyList<UIShopItem> Buttons => buttons;

    public RandomUnlocker? RandomUnlocker => randomUnlocker;

    /// <summary>Opened by the player and not closed since (the object stays active, out of view, while closed).</summary>
    public bool IsShown { get; private set; }

    protected override void Awake()
    {
        shopScreenAnimationController = GetComponent<ShopScreenAnimationController>();
        commonTabText = commonTabButtonImage?.SceneObject.GetComponentInChildren<Text>(includeInactive: true);
        rareTabText = rareTabButtonImage?.SceneObject.GetComponentInChildren<Text>(includeInactive: true);
        randomUnlocker = GetComponent<RandomUnlocker>();
        GenerateSkinButtons();
    }

    protected override void Start()
    {
        // After an early Show the shop already stands open in its resting place, and moving it
        // down here would take it out of view.
        if (startPlaced) return;
        startPlaced = true;
        initialLocalPosition = Transform.LocalPosition;
        Transform.LocalPosition = initialLocalPosition - new Vector3(0, HiddenOffset, 0);
    }

    protected override void OnEnable()
    {
        // A skin change made while the screen was disabled was not heard, so the preview is read
        // afresh before listening resumes.
        HandleOnCableSkinChanged();
        skinChangedListener ??= HandleOnCableSkinChanged;
        PubSubManager.RegisterListener<CableSkinChanged>(skinChangedListener);
    }

    protected override void OnDisable()
    {
        if (skinChangedListener is not null) PubSubManager.UnregisterListener<CableSkinChanged>(skinChangedListener);
    }

    public void Show()
    {
        // Opened before its first frame, the shop's resting place is where it stands now.
        if (!startPlaced)
        {
            startPlaced = true;
            initialLocalPosition = Transform.LocalPosition;
        }
        // A Hide less than half a second ago still has its deactivation pending; left running, it
        // would switch off the shop just reopened.
        StopAllRoutines();
        Transform.LocalPosition = initialLocalPosition;
        SceneObject.SetActive(true);
        IsShown = true;
        shopScreenAnimationController?.PlayShowAnimation();
        ShowCommonItems();
    }

    /// <summary>
    /// IsShown turns false at once, but the object stays active for another 0.5 s so the closing
    /// slide can be seen.
    /// </summary>
    public void Hide()
    {
        IsShown = false;
        shopScreenAnimationController?.PlayHideAnimation();
        StartRoutine(DeactivateObject(DeactivateDelay));
    }

    public void OnCommonButtonPressed()
    {
        // Pressing the tab already shown does nothing, so its buttons do not shrink and pop in
        // again.
        if (commonView is not null && !commonView.ActiveSelf) ShowCommonItems();
    }

    public void OnRareButtonPressed()
    {
        // Without a rare view the common one stays up, rather than leaving the shop with no grid.
        if (rareView is null || rareView.ActiveSelf) return;
        rareView.SetActive(true);
        commonView?.SetActive(false);
        SwapTabsSpritesAndColors();
        shopScreenAnimationController?.PlayRareSkinsAnimation();
    }

    public void OnUnlockWithCurrencyButtonClick()
    {
        if (randomUnlocker is null || !randomUnlocker.CanPerformUnlock(typeof(CommonSkinSettings), buttons)) return;
        // The charge is the first skin's price, whichever skin is then drawn. The early returns
        // come before the deduction, so nothing is paid when no unlock can start.
        var first = SkinManager.FirstSkin;
        if (first is null) return;
        // The button is tappable only when the currency covers the price, so it is not checked again.
        GameCurrencyManager.CurrencyAmount -= first.Price;
        randomUnlocker.UnlockRandomSkin(typeof(CommonSkinSettings), buttons);
        if (closeButton is not null) closeButton.Interactable = false;
    }

    public void OnUnlockWithAdButtonClick()
    {
        if (randomUnlocker is null || !randomUnlocker.CanPerformUnlock(typeof(RareSkinSettings), buttons)) return;
        // Both buttons are disabled before the ad is requested and wait for OnRewardedAdClosed,
        // which enables them again by different routes.
        if (closeButton is not null) closeButton.Interactable = false;
        if (randomWithAdsButton is not null) randomWithAdsButton.Interactable = false;
        AdvertisingManager.ShowRewardedAd(RewardedPlacement, OnRewardedAdClosed);
    }

    /// <summary>
    /// The screen's objects may be gone by the time the ad closes, hence the IsAlive checks. After
    /// a success the close button waits for the unlock to change the skin; after a failure no such
    /// change follows, so it is enabled here. The ad button comes back either way.
    /// </summary>
    private void OnRewardedAdClosed(bool success)
    {
        if (success)
        {
            AudioManager.PlaySfx(GameSounds.AdReward, 1f);
            if (randomUnlocker is { IsAlive: true }) randomUnlocker.UnlockRandomSkin(typeof(RareSkinSettings), buttons);
        }
        else if (closeButton is { IsAlive: true })
        {
            closeButton.Interactable = true;
        }
        if (randomWithAdsButton is { IsAlive: true }) randomWithAdsButton.Interactable = true;
    }

    private void GenerateSkinButtons()
    {
        GenerateSkinButtons(SkinManager.GetCommonSkinSettings(), skinsHolderCommon);
        GenerateSkinButtons(SkinManager.GetRareSkinSettings(), skinsHolderRare);
    }

    private void GenerateSkinButtons(IEnumerable<SkinSettings> skins, Transform? holder)
    {
        // A missing template or holder keeps that group out of the button list too, so the
        // unlocker is not offered its skins.
        if (shopItemTemplate is null || holder is null) return;
        foreach (var skin in skins)
        {
            var button = SceneObject.Instantiate(shopItemTemplate, holder);
            button.SceneObject.Name = skin.Name;
            button.Initialize(skin);
            buttons.Add(button);
        }
    }

    private void ShowCommonItems()
    {
        commonView?.SetActive(true);
        rareView?.SetActive(false);
        // The tabs take their look from the views' ActiveSelf, so both views must be switched
        // before this call.
        SwapTabsSpritesAndColors();
        shopScreenAnimationController?.PlayCommonSkinsAnimation();
    }

    private void SwapTabsSpritesAndColors()
    {
        SwapTab(commonTabButtonImage, commonTabText, commonView);
        SwapTab(rareTabButtonImage, rareTabText, rareView);
    }

    /// <summary>
    /// Styles one tab from its view's state. With the common view active, its tab gets the active
    /// sprite at scale 1.1, while the rare tab gets the inactive sprite at scale 1. A missing view
    /// counts as not shown.
    /// </summary>
    private void SwapTab(Image? tab, Text? caption, SceneObject? view)
    {
        bool shown = view is not null && view.ActiveSelf;
        if (tab is not null)
        {
            tab.Sprite = shown ? activeTabSprite : inactiveTabsprite;
            tab.Transform.LocalScale = shown ? new Vector3(1.1f) : Vector3.One;
        }
        // The shown tab is the strong one with a white caption; the other is pale with a coloured caption.
        if (caption is not null) caption.Color = shown ? Color.White : TabAccentColor;
    }

    private void HandleOnCableSkinChanged()
    {
        if (closeButton is not null) closeButton.Interactable = true;
        if (skinImageHolder is not null) skinImageHolder.Sprite = SkinManager.CurrentSkinSettings?.PreviewSprite;
    }

    private IEnumerator DeactivateObject(float delay)
    {
        yield return new WaitForSeconds(delay);
        SceneObject.SetActive(false);
    }
}
