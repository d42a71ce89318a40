/*
 * Builds two templates, the skin tile and the whole shop screen, and registers them by key.
 * BuildShop creates the panel from back to front and hands its parts to ShopScreen and
 * ShopScreenAnimationController, which share the same two grid contents. The grids are built
 * empty; ShopScreen gets the tile template together with the holders for the common and rare
 * skins. Child and Rect create every rectangle, while RoundedTexture and Tinted paint the tab
 * sprites and frames pixel by pixel. Order matters in places: the tab sprites must be set before
 * the tabs are made, and later siblings cover earlier ones.
 */
using System.Numerics;
using _Drenvik_.Scripts.UI.Shop;
using Engine.Rendering;
using Engine.UI;

namespace _Drenvik_.Content;

/// <summary>
/// The skins shop laid out for the 1080 × 1920 canvas: a dimmed background, a rounded panel with the
/// current skin's preview, common and rare tabs over scrolling grids, the two random-unlock buttons
/// with their price and advertisement marks, and the close button; plus the skin button template.
/// </summary>
public static class SkinsShopTemplates
{
    public const string Shop = "Shop";
    public const string ShopItem = "Shop/Item";

    private static readonly Color Dim = new(0.04f, 0.06f, 0.16f, 0.72f);
    private static readonly Color PanelColor = Color.FromHex("#F7F4FF");
    private static readonly Color CardColor = Color.FromHex("#E6E0FF");
    private static readonly Color Ink = Color.FromHex("#2E3466");
    private static readonly Color CommonGreen = Color.FromHex("#35C27B");
    private static readonly Color RarePurple = Color.FromHex("#8A4DFF");
    private static readonly Color Gem = Color.FromHex("#3FD3FF");
    private static readonly Color Highlight = Color.FromHex("#FFC21A");
    // The selected tab stands out in the strong colour; the other is a pale button on the pale panel.
    private static readonly Color TabSelected = ShopScreen.TabAccentColor;
    private static readonly Color TabIdle = Color.FromHex("#E3DEFF");

    private const float ItemSize = 270;
    private const float ItemCorner = 36;
    private static readonly Vector2 TabSize = new(400, 110);

    public static void Register(TemplateRegistry t)
    {
        t.Define(ShopItem, BuildItem);
        // The tile is fetched inside the factory, when the shop is built and not when it is
        // registered.
        t.Define(Shop, () => BuildShop(t.Get<UIShopItem>(ShopItem)));
    }

    private static SceneObject BuildItem()
    {
        var root = new SceneObject("Shop Item");
        Rect(root, new Vector2(ItemSize, ItemSize));
        var background = root.AddComponent<Image>();
        background.CornerRadius = ItemCorner;
        background.Color = Color.White;
        var button = root.AddComponent<Button>();
        var item = root.AddComponent<UIShopItem>();
        button.OnClick.AddPersistentListener(item, nameof(UIShopItem.HandleClicked));

        // Made before the locked cover, which fills the tile and so hides this icon for as long as
        // it is active.
        var opened = Child(root, "Opened Icon", new Vector2(220, 220));
        item.openedIcon = opened.AddComponent<Image>();
        item.openedIcon.RaycastTarget = false;

        var locked = Child(root, "Locked", Vector2.Zero, stretch: true);
        var cover = locked.AddComponent<Image>();
        cover.CornerRadius = 36;
        cover.Color = Color.FromHex("#DCD7EE");
        cover.RaycastTarget = false;
        var closed = Child(locked, "Closed Icon", new Vector2(200, 200));
        item.closedIcon = closed.AddComponent<Image>();
        item.closedIcon.RaycastTarget = false;
        Label(locked, "Question", "?", 110, Color.White, new Vector2(0, 0), new Vector2(200, 200));

        // Has no picture of its own: an unlocked tile is simply one without the cover or the
        // frame, but the state still needs its object in the array below.
        var unlocked = Child(root, "Unlocked", Vector2.Zero, stretch: true);

        var selected = Child(root, "Selected", Vector2.Zero, stretch: true);
        // The ring runs from 10 units outside the tile to 4 inside it. The highlight further down
        // reaches 16 outside, and the two together stay within the 30 units between tiles: 10 + 16
        // = 26.
        Frame(selected, "Selected Frame", CommonGreen, ItemSize, inset: 10, thickness: 14);
        var badge = Child(selected, "Badge", new Vector2(150, 54), anchor: new Vector2(0.5f, 0f), position: new Vector2(0, 10));
        var badgeImage = badge.AddComponent<Image>();
        badgeImage.CornerRadius = 27;
        badgeImage.Color = CommonGreen;
        badgeImage.RaycastTarget = false;
        Label(badge, "Text", "IN USE", 34, Color.White, Vector2.Zero, new Vector2(150, 54));
        // The states are told apart by position alone: locked, unlocked, selected. All three
        // objects are still active here, so the tile needs a state applied before it looks right.
        item.stateObjects = new[] { locked, unlocked, selected };

        // Made after the state objects so that it is drawn over the selected frame, and hidden
        // until it is wanted.
        var highlight = Frame(root, "Highlight", Highlight, ItemSize, inset: 16, thickness: 20);
        item.highlight = highlight.GetComponent<Image>();
        highlight.SetActive(false);

        var particles = new SceneObject("Unlock Particles", root.Transform);
        Rect(particles, Vector2.Zero);
        var burst = particles.AddComponent<ParticleSystem>();
        // The burst waits for an explicit Play; otherwise each tile would fire as it appeared.
        burst.PlayOnAwake = false;
        burst.Duration = 0.6f;
        // All 36 particles leave at time 0. They live 0.45 to 0.8 seconds, so some outlast the
        // duration of 0.6.
        burst.Bursts = new[] { new ParticleBurst(0f, 36) };
        burst.StartLifetime = new FloatRange(0.45f, 0.8f);
        burst.StartSpeed = new FloatRange(450f, 900f);
        burst.StartSize = new FloatRange(18f, 34f);
        burst.Spread = 180f;
        burst.Gravity = new Vector3(0, -900f, 0);
        burst.StartColor = Color.FromHex("#FFE066");
        burst.EndColor = Color.FromHex("#FF7AB800");
        burst.Texture = Texture.SoftDot();
        burst.Additive = true;
        // Keeps the burst moving when the game's time scale is zero.
        burst.UseUnscaledTime = true;
        // Local space carries the particles along with their tile when the grid scrolls.
        burst.SimulationSpace = ParticleSpace.Local;
        item.openParticleSystem = burst;
        return root;
    }

    private static SceneObject BuildShop(UIShopItem itemTemplate)
    {
        var root = new SceneObject("Shop");
        Rect(root, Vector2.Zero).Stretch();
        var shop = root.AddComponent<ShopScreen>();
        var animation = root.AddComponent<ShopScreenAnimationController>();
        root.AddComponent<RandomUnlocker>();
        shop.shopItemTemplate = itemTemplate;

        var dim = Child(root, "Background", Vector2.Zero, stretch: true);
        var dimImage = dim.AddComponent<Image>();
        dimImage.Color = Dim;
        // The dim and the panel are siblings given to the controller separately, so the one can
        // change without moving or fading the other.
        animation.backgroundImage = dimImage;

        var panel = Child(root, "Panel", Vector2.Zero, stretch: true);
        // Clear of the advertisement banner along the bottom (150 units) with a margin.
        panel.GetComponent<RectTransform>()!.Stretch(40, 180, 40, 110);
        var panelImage = panel.AddComponent<Image>();
        panelImage.CornerRadius = 56;
        panelImage.Color = PanelColor;
        animation.shopCollectionTransform = panel.Transform;

        Label(panel, "Title", "SKINS", 96, Ink, new Vector2(0, -90), new Vector2(700, 120), anchor: new Vector2(0.5f, 1f));

        // The gems to spend, on the card itself: the counter at the top of the screen lies under the dim.
        var wallet = Child(panel, "Gems", new Vector2(230, 84), anchor: new Vector2(0f, 1f), position: new Vector2(150, -90));
        var walletImage = wallet.AddComponent<Image>();
        walletImage.CornerRadius = 42;
        walletImage.Color = CardColor;
        walletImage.RaycastTarget = false;
        var walletGem = Child(wallet, "Gem", new Vector2(60, 60), anchor: new Vector2(0f, 0.5f), position: new Vector2(45, 0));
        var walletGemImage = walletGem.AddComponent<Image>();
        walletGemImage.Sprite = Tovask.Presets.GemIconArt.Sprite;
        walletGemImage.RaycastTarget = false;
        // The counter component sits on the wallet and is handed the text it belongs to; "0" is
        // only the starting value.
        wallet.AddComponent<ShopGemCount>().label = Label(wallet, "Amount", "0", 48, Ink, new Vector2(30, 0), new Vector2(150, 84));

        var close = Child(panel, "Close", new Vector2(120, 120), anchor: new Vector2(1f, 1f), position: new Vector2(-90, -90));
        var closeImage = close.AddComponent<Image>();
        closeImage.Ellipse = true;
        closeImage.Color = Color.FromHex("#FF5A6E");
        Label(close, "X", "X", 64, Color.White, Vector2.Zero, new Vector2(120, 120));
        shop.closeButton = close.AddComponent<Button>();
        shop.closeButton.OnClick.AddPersistentListener(shop, nameof(ShopScreen.Hide));

        // Placed from the panel's top edge, the card covers 185 to 615 units down, and the tabs
        // begin at 640.
        var card = Child(panel, "Preview Card", new Vector2(880, 430), anchor: new Vector2(0.5f, 1f), position: new Vector2(0, -400));
        var cardImage = card.AddComponent<Image>();
        cardImage.CornerRadius = 44;
        cardImage.Color = CardColor;
        // The picture's margins are transparent: drawn larger than the card, the cable fills it.
        var preview = Child(card, "Preview", new Vector2(620, 620));
        shop.skinImageHolder = preview.AddComponent<Image>();
        shop.skinImageHolder.RaycastTarget = false;

        // The shown tab is white with a blue caption, the other a violet one with a white caption: the
        // sprites carry the colours, so swapping the sprite is all a tab change needs.
        shop.activeTabSprite = Sprite.FromTexture(Tinted(RoundedTexture("Tab Active", TabSize.X, TabSize.Y, 40), TabSelected));
        shop.inactiveTabsprite = Sprite.FromTexture(Tinted(RoundedTexture("Tab Inactive", TabSize.X, TabSize.Y, 40), TabIdle));
        shop.commonTabButtonImage = Tab(panel, "Common Tab", "COMMON", new Vector2(-215, -695), shop, nameof(ShopScreen.OnCommonButtonPressed));
        shop.rareTabButtonImage = Tab(panel, "Rare Tab", "RARE", new Vector2(215, -695), shop, nameof(ShopScreen.OnRareButtonPressed));

        var (commonView, commonContent) = Grid(panel, "Common View");
        var (rareView, rareContent) = Grid(panel, "Rare View");
        shop.commonView = commonView;
        shop.rareView = rareView;
        shop.skinsHolderCommon = commonContent;
        shop.skinsHolderRare = rareContent;
        animation.commonViewContentTransform = commonContent;
        animation.rareViewContentTransform = rareContent;
        // The two views occupy the same rectangle, so only one may show; the common one is left
        // active at the start.
        rareView.SetActive(false);

        var common = UnlockButton(panel, "Random Common", "RANDOM", new Vector2(-215, 110), CommonGreen, shop, nameof(ShopScreen.OnUnlockWithCurrencyButtonClick));
        common.AddComponent<RandomCommonButton>();
        // The layer is made before the price, so when it is switched on it greys the button and
        // its caption, while the price is drawn over it. The rare button's AD mark is placed in
        // the same way.
        common.AddComponent<RandomWithCurrencyButton>().inactiveStateLayer = InactiveLayer(common);
        var price = Child(common, "Price", new Vector2(300, 60), position: new Vector2(0, -38));
        var gem = Child(price, "Gem", new Vector2(44, 44), position: new Vector2(-70, 0));
        // The same gem as the counter's, so the price reads as gems.
        var gemImage = gem.AddComponent<Image>();
        gemImage.Sprite = Tovask.Presets.GemIconArt.Sprite;
        gemImage.Color = Color.White;
        gemImage.RaycastTarget = false;
        // Left empty for the label component on the same object, which is handed this text.
        var priceText = Label(price, "Amount", "", 48, Color.White, new Vector2(20, 0), new Vector2(200, 60));
        priceText.SceneObject.AddComponent<RandomUnlockPriceLabel>().label = priceText;

        var rare = UnlockButton(panel, "Random Rare", "RANDOM", new Vector2(215, 110), RarePurple, shop, nameof(ShopScreen.OnUnlockWithAdButtonClick));
        rare.AddComponent<RandomRareButton>();
        rare.AddComponent<RewardedAdButton>().inactiveStateLayer = InactiveLayer(rare);
        var ad = Child(rare, "Ad Mark", new Vector2(150, 56), position: new Vector2(0, -38));
        var adImage = ad.AddComponent<Image>();
        adImage.CornerRadius = 28;
        adImage.Color = Color.FromHex("#FFD23F");
        adImage.RaycastTarget = false;
        Label(ad, "Text", "AD", 40, Ink, Vector2.Zero, new Vector2(150, 56));
        shop.randomWithAdsButton = rare.GetComponent<Button>();
        return root;
    }

    private static Image Tab(SceneObject panel, string name, string caption, Vector2 position, ShopScreen shop, string handler)
    {
        var tab = Child(panel, name, TabSize, anchor: new Vector2(0.5f, 1f), position: position);
        var image = tab.AddComponent<Image>();
        image.Color = Color.White;
        // Both tabs start with the inactive sprite; nothing in this class marks one as chosen. The
        // image colour stays white so that it does not tint the painted sprite.
        image.Sprite = shop.inactiveTabsprite;
        var button = tab.AddComponent<Button>();
        button.OnClick.AddPersistentListener(shop, handler);
        Label(tab, "Caption", caption, 52, ShopScreen.TabAccentColor, Vector2.Zero, TabSize);
        return image;
    }

    private static (SceneObject View, Transform Content) Grid(SceneObject panel, string name)
    {
        var view = Child(panel, name, Vector2.Zero, stretch: true);
        // The view begins 30 units below the tabs, which end 750 down, and stops 35 above the
        // RANDOM buttons, whose tops are at 195. That makes it 940 × 620 on the full canvas.
        view.GetComponent<RectTransform>()!.Stretch(30, 230, 30, 780);
        // An invisible image over the whole view, so that a drag can begin in the gaps between
        // tiles as well as on them.
        var hit = view.AddComponent<Image>();
        hit.Color = Color.Clear;
        var scroll = view.AddComponent<ScrollView>();
        view.AddComponent<RectMask>();
        var content = new SceneObject("Content", view.Transform);
        var rt = content.AddComponent<RectTransform>();
        // Anchored across the top edge with the pivot there too, so the content takes the view's
        // width (a SizeDelta of 0 adds nothing to it) and any extra height grows downwards.
        rt.AnchorMin = new Vector2(0f, 1f);
        rt.AnchorMax = new Vector2(1f, 1f);
        rt.Pivot = new Vector2(0.5f, 1f);
        rt.SizeDelta = new Vector2(0, 600);
        var grid = content.AddComponent<GridLayout>();
        // Three columns take 3 × 270 + 2 × 30 = 870 of the 940 units. Two rows end at 20 + 270 +
        // 30 + 270 = 590 and the third begins at 620, the very end of the view, so it is reached
        // only by scrolling.
        grid.CellSize = new Vector2(ItemSize, ItemSize);
        grid.Spacing = new Vector2(30, 30);
        grid.Columns = 3;
        grid.PaddingTop = 20;
        grid.PaddingBottom = 20;
        scroll.Content = rt;
        scroll.Viewport = view.GetComponent<RectTransform>();
        scroll.Horizontal = false;
        // A thin bar along the right edge shows there is more below (the third row hides under the RANDOM buttons).
        var track = Child(view, "Scroll Track", new Vector2(12, 0), anchor: new Vector2(1f, 0.5f), position: new Vector2(-8, 0));
        var trackRt = track.GetComponent<RectTransform>()!;
        // Replaces the point anchor given to Child: stretched down the right edge, the track is 40
        // units shorter than the view, 20 at each end, which is 580 for a view of 620.
        trackRt.AnchorMin = new Vector2(1f, 0f);
        trackRt.AnchorMax = new Vector2(1f, 1f);
        trackRt.SizeDelta = new Vector2(12, -40);
        var trackImage = track.AddComponent<Image>();
        trackImage.Color = new Color(0.18f, 0.23f, 0.34f, 0.12f);
        trackImage.CornerRadius = 6;
        trackImage.RaycastTarget = false;
        var thumb = Child(track, "Thumb", new Vector2(12, 100), anchor: new Vector2(0.5f, 1f));
        var thumbRt = thumb.GetComponent<RectTransform>()!;
        // Hung from its top edge at the top of the track, so a change of height extends it
        // downwards from there.
        thumbRt.Pivot = new Vector2(0.5f, 1f);
        var thumbImage = thumb.AddComponent<Image>();
        thumbImage.Color = new Color(0.345f, 0.4f, 0.8666f, 0.8f);
        thumbImage.CornerRadius = 6;
        thumbImage.RaycastTarget = false;
        scroll.VerticalThumb = thumbRt;
        return (view, content.Transform);
    }

    private static SceneObject UnlockButton(SceneObject panel, string name, string caption, Vector2 position, Color color, ShopScreen shop, string handler)
    {
        var o = Child(panel, name, new Vector2(400, 170), anchor: new Vector2(0.5f, 0f), position: position);
        var image = o.AddComponent<Image>();
        image.CornerRadius = 40;
        image.Color = color;
        var button = o.AddComponent<Button>();
        // The handler is looked up by name on the shop, so it must be a method of ShopScreen.
        button.OnClick.AddPersistentListener(shop, handler);
        Label(o, "Caption", caption, 52, Color.White, new Vector2(0, 32), new Vector2(380, 70));
        return o;
    }

    private static SceneObject InactiveLayer(SceneObject button)
    {
        var layer = Child(button, "Inactive", Vector2.Zero, stretch: true);
        var image = layer.AddComponent<Image>();
        // Matches the corner of UnlockButton; if one changes, the other must follow, or the layer
        // will not fit the button's shape.
        image.CornerRadius = 40;
        image.Color = new Color(0.35f, 0.36f, 0.45f, 0.55f);
        // The layer only dims. Presses go through to the button under it, so whether they are
        // accepted is not decided here.
        image.RaycastTarget = false;
        layer.SetActive(false);
        return layer;
    }

    /// <summary>A rounded border <paramref name="inset"/> outside a square of <paramref name="size"/>, drawn over it without hiding it.</summary>
    private static SceneObject Frame(SceneObject parent, string name, Color color, float size, float inset, float thickness)
    {
        var o = Child(parent, name, Vector2.Zero, stretch: true);
        // Negative margins push the rectangle outside its parent. The texture is made for the same
        // outer size, 290 for a tile of 270 with an inset of 10, so that one pixel falls on one
        // unit. The corner grows by the inset too, which keeps the ring parallel to the tile's
        // edge.
        o.GetComponent<RectTransform>()!.Stretch(-inset, -inset, -inset, -inset);
        var image = o.AddComponent<Image>();
        float outer = size + 2 * inset;
        image.Sprite = Sprite.FromTexture(RoundedTexture(name, outer, outer, ItemCorner + inset, thickness));
        image.Color = color;
        image.RaycastTarget = false;
        return o;
    }

    /// <summary>
    /// A white rounded rectangle painted at one pixel per canvas unit (a ring of <paramref name="thickness"/>
    /// when given), for images that stretch it over a rectangle of that size; tinted by the image colour.
    /// </summary>
    private static Texture RoundedTexture(string name, float width, float height, float corner, float thickness = 0)
    {
        // Fractions are rounded up, since a texture needs whole pixels; the shape is then computed
        // from the rounded size.
        int w = (int)MathF.Ceiling(width), h = (int)MathF.Ceiling(height);
        var half = new Vector2(w, h) / 2;
        var texture = new Texture(name, w, h) { Repeat = false };
        return texture.Fill((u, v) =>
        {
            var p = new Vector2(u * w, v * h) - half;
            // The distance to a rounded rectangle: the corner is folded into one quadrant,
            // measured from the centre of its arc, and the radius is subtracted. The result is
            // negative inside, zero on the edge and positive outside.
            var q = Vector2.Abs(p) - half + new Vector2(corner);
            float outside = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - corner;
            // Fades the edge over one pixel: alpha is 1 from half a pixel inside, 0.5 on the edge
            // and 0 from half a pixel outside.
            float a = Math.Clamp(0.5f - outside, 0f, 1f);
            // Cuts out the middle with the same soft step. In a ring of 14, a point 4 pixels
            // inside has outside = -4 and gives -4 + 14.5, clamped to 1, so it stays; one 20
            // pixels inside gives -5.5, clamped to 0, and is clear.
            if (thickness > 0) a *= Math.Clamp(outside + thickness + 0.5f, 0f, 1f);
            return new Color(1, 1, 1, a);
        });
    }

    private static Text Label(SceneObject parent, string name, string value, float size, Color color, Vector2 position, Vector2 box, Vector2? anchor = null)
    {
        // Without an anchor the text keeps the RectTransform's default one; the title, for
        // example, passes the top centre so that its offset runs from the panel's edge.
        var o = Child(parent, name, box, anchor: anchor, position: position);
        var text = o.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = TextAnchor.MiddleCenter;
        return text;
    }

    private static Texture Tinted(Texture texture, Color color)
    {
        // Replaces each pixel's colour but keeps its alpha, multiplied by the tint's, so the
        // rounded shape survives. It repaints the texture passed in and returns that same one, so
        // give it a texture that nothing else uses.
        for (int y = 0; y < texture.Height; y++)
            for (int x = 0; x < texture.Width; x++)
            {
                var c = texture.GetPixel(x, y);
                texture.SetPixel(x, y, color with { A = c.A * color.A });
            }
        // Must follow the loop, to report the pixels written there as changed.
        texture.MarkChanged();
        return texture;
    }

    private static SceneObject Child(SceneObject parent, string name, Vector2 size, bool stretch = false, Vector2? anchor = null, Vector2 position = default)
    {
        var o = new SceneObject(name, parent.Transform);
        var rt = Rect(o, size);
        // A stretched child takes its place from the parent, so any anchor or position passed
        // along with stretch is ignored, and callers give a size of zero.
        if (stretch)
        {
            rt.Stretch();
            return o;
        }
        // Both anchors go to one point, which makes the size absolute; with no anchor given, the
        // component's default stays.
        if (anchor is { } a) rt.AnchorMin = rt.AnchorMax = a;
        rt.AnchoredPosition = position;
        return o;
    }

    private static RectTransform Rect(SceneObject o, Vector2 size)
    {
        // Adds the RectTransform itself, so call it once for an object; Child has already done so
        // for those it returns.
        var rt = o.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        return rt;
    }
}
