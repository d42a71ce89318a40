/*
 * Creates the banner's scene objects in a hidden state, then keeps them in step with the client's
 * current banner. Build has to run before Refresh, because it assigns the objects that Refresh
 * changes. Refresh settles visibility first, then redoes the layout only when the edge changes,
 * and the texts and colours only when the creative changes. Presses travel the other way, from the
 * background's button to the client, which counts them on the unit.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Packages.AdMediation;

/// <summary>Draws the banner across the bottom (or top) edge: icon, title, tagline and its button, over the game.</summary>
public sealed class BannerView : Behaviour
{
    private HouseAdsClient client = null!;
    private RectTransform root = null!;
    private Image background = null!, edge = null!, icon = null!, cta = null!;
    private Text initials = null!, title = null!, tagline = null!, ctaLabel = null!;
    private HouseAdCreative? shownCreative;
    /// <summary>
    /// Matches neither edge, so the first visible refresh does the layout. The enum's default is
    /// TopCenter, which would make a top banner look already placed.
    /// </summary>
    private BannerPosition shownPosition = (BannerPosition)(-1);

    internal void Build(HouseAdsClient owner)
    {
        client = owner;
        root = SceneObject.AddComponent<RectTransform>();
        var t = Transform;
        background = UIBuilder.Shape(UIBuilder.Fill(t, "Background"), Color.Black, raycast: true);
        background.SceneObject.AddComponent<Button>().OnClick.AddListener(() => client.ClickBanner());
        edge = UIBuilder.Shape(UIBuilder.Rect(t, "Edge", new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 6), new Vector2(0.5f, 1)), Color.White);

        var iconRect = UIBuilder.Rect(t, "Icon", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(90, 0), new Vector2(108, 108));
        icon = UIBuilder.Shape(iconRect, Color.White, 28);
        initials = UIBuilder.Label(UIBuilder.Fill(iconRect.Transform, "Initials"), "", 50, Color.White);

        // The pivot at the left middle makes x = 170 the box's left edge, so at 560 wide it ends
        // at 730.
        title = UIBuilder.Label(UIBuilder.Rect(t, "Title", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(170, 24), new Vector2(560, 56), new Vector2(0, 0.5f)), "", 44, Color.White, TextAnchor.MiddleLeft);
        tagline = UIBuilder.Label(UIBuilder.Rect(t, "Tagline", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(170, -28), new Vector2(600, 44), new Vector2(0, 0.5f)), "", 26, new Color(1, 1, 1, 0.75f), TextAnchor.MiddleLeft);

        var ctaRect = UIBuilder.Rect(t, "Call To Action", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-150, 0), new Vector2(230, 88));
        cta = UIBuilder.Shape(ctaRect, Color.White, 44);
        ctaLabel = UIBuilder.Label(UIBuilder.Fill(ctaRect.Transform, "Label"), "", 32, Color.Black);

        var tag = UIBuilder.Rect(t, "Ad Tag", new Vector2(0, 1), new Vector2(0, 1), new Vector2(10, -12), new Vector2(52, 32), new Vector2(0, 1));
        UIBuilder.Shape(tag, Color.FromHex("#FFD23F"), 8);
        UIBuilder.Label(UIBuilder.Fill(tag.Transform, "Text"), "Ad", 22, Color.FromHex("#2A2A2A"));
        SceneObject.SetActive(false);
    }

    internal void Refresh(BannerAd? banner)
    {
        // A null banner fails the pattern too, so past the early return both the banner and its
        // creative are known to exist.
        bool visible = banner is { IsVisible: true, Creative: not null };
        if (SceneObject.ActiveSelf != visible) SceneObject.SetActive(visible);
        if (!visible) return;
        if (banner!.Position != shownPosition)
        {
            shownPosition = banner.Position;
            // The same y serves anchors and pivot: at the bottom, 0 puts the banner's lower edge
            // on the parent's lower edge and its 150 units extend upwards; at the top, 1 makes
            // them extend downwards. Width comes from the stretched anchors, hence the zero in
            // SizeDelta.
            float y = banner.Position == BannerPosition.BottomCenter ? 0f : 1f;
            root.AnchorMin = new Vector2(0, y);
            root.AnchorMax = new Vector2(1, y);
            root.Pivot = new Vector2(0.5f, y);
            root.SizeDelta = new Vector2(0, BannerAd.ReferenceHeight);
            root.AnchoredPosition = Vector2.Zero;
        }
        var creative = banner.Creative!;
        // Compared by reference, so an unchanged creative costs nothing per call, even after the
        // banner was hidden and shown again.
        if (ReferenceEquals(creative, shownCreative)) return;
        shownCreative = creative;
        background.Color = creative.Background;
        edge.Color = creative.Accent;
        icon.Color = creative.Accent;
        initials.Value = AdOverlayParts.InitialsOf(creative);
        initials.Color = AdOverlayParts.Shade(creative.Background, 0.9f);
        title.Value = creative.Title;
        tagline.Value = creative.Tagline;
        cta.Color = creative.Accent;
        ctaLabel.Value = creative.CallToAction;
        // Darkens the creative's own background to 80% per channel, for lettering on the
        // accent-coloured button.
        ctaLabel.Color = AdOverlayParts.Shade(creative.Background, 0.8f);
    }
}
