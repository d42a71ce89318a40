/*
 * Builds the widgets of an advertisement once and then keeps them in step with an AdCard. Build
 * must run first, since it fills the fields the other methods use. Refresh is then called with the
 * current card and time: a new card goes through Present, which resets the per-card state, and
 * null hides the view. Motion is computed from the time since the card was presented, so no
 * animation state is stored. Presses go out to the client, and their effect comes back through the
 * card's properties on a later Refresh.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Packages.AdMediation;

/// <summary>
/// Draws the full-screen advertisement: the creative with its icon, title, tagline and button, a
/// countdown ring, a close button and a progress line. Everything runs on real time (the game is
/// frozen under it). A press anywhere on the creative is a click; the close button closes.
/// </summary>
public sealed class AdCardView : Behaviour
{
    private const float EnterSeconds = 0.25f;
    private const float ToastSeconds = 1.6f;
    /// <summary>
    /// Holds the texts for 0 to 120 seconds, built once so that the countdown creates no strings
    /// while running. A longer wait is clamped and shows 120.
    /// </summary>
    private static readonly string[] RewardTexts = Enumerable.Range(0, 121).Select(i => $"Reward in {i} s").ToArray();

    private HouseAdsClient client = null!;
    private AdCard? shown;
    private CanvasGroup group = null!;
    private Image backdrop = null!;
    private Image icon = null!, iconShine = null!;
    private Text initials = null!, title = null!, tagline = null!, rating = null!, status = null!, badgeNetwork = null!;
    private Image ctaImage = null!;
    private Text ctaLabel = null!;
    private readonly Image[] bubbles = new Image[3];
    private RectTransform iconRect = null!;
    private CountdownRing ring = null!;
    private Button closeButton = null!;
    private Image closeImage = null!;
    private Text closeLabel = null!;
    private Image progress = null!;
    private RectTransform toast = null!;
    private Text hint = null!;
    /// <summary>
    /// When this view first presented the card, on the clock passed to Refresh; the card's own
    /// ShownAt is not used here.
    /// </summary>
    private double shownAt;
    private double toastUntil = double.NegativeInfinity;
    /// <summary>
    /// Code of the texts now displayed. int.MinValue matches no code, so the next Refresh writes
    /// them.
    /// </summary>
    private int statusKey = int.MinValue;
    private int shownClicks;

    /// <summary>
    /// The order of creation is the stacking order: later siblings are drawn on top and hit first.
    /// The close button therefore has to come after the full-size creative, or a press on it would
    /// count as a click on the advertisement.
    /// </summary>
    internal void Build(HouseAdsClient owner)
    {
        client = owner;
        var root = SceneObject.AddComponent<RectTransform>();
        root.Stretch();
        group = SceneObject.AddComponent<CanvasGroup>();
        var t = Transform;

        backdrop = UIBuilder.Shape(UIBuilder.Fill(t, "Backdrop"), Color.Black, raycast: true);
        for (int i = 0; i < bubbles.Length; i++)
        {
            float size = 520 + 260 * i;
            bubbles[i] = UIBuilder.Shape(UIBuilder.Rect(backdrop.Transform, "Bubble", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(size)), Color.Clear, ellipse: true);
        }

        // The creative: everything under it counts as a click on the advertisement.
        var body = UIBuilder.Fill(t, "Creative");
        // Fully transparent, so it draws nothing, yet as a raycast target it catches presses on
        // the empty areas and leads them to the button on this object.
        UIBuilder.Shape(body, Color.Clear, raycast: true);
        body.SceneObject.AddComponent<Button>().OnClick.AddListener(Click);

        iconRect = UIBuilder.Rect(body.Transform, "Icon", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 330), new Vector2(380, 380));
        UIBuilder.Shape(UIBuilder.Rect(iconRect.Transform, "Shadow", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, -18), new Vector2(380, 380)), new Color(0, 0, 0, 0.25f), 96);
        icon = UIBuilder.Shape(UIBuilder.Fill(iconRect.Transform, "Face"), Color.White, 96);
        iconShine = UIBuilder.Shape(UIBuilder.Rect(iconRect.Transform, "Shine", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(300, 90)), new Color(1, 1, 1, 0.22f), 45);
        initials = UIBuilder.Label(UIBuilder.Fill(iconRect.Transform, "Initials"), "", 170, Color.White);
        initials.ShadowColor = new Color(0, 0, 0, 0.25f);
        initials.ShadowOffset = new Vector2(0, -8);

        title = UIBuilder.Label(UIBuilder.Rect(body.Transform, "Title", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 20), new Vector2(1000, 130)), "", 104, Color.White);
        title.ShadowColor = new Color(0, 0, 0, 0.3f);
        title.ShadowOffset = new Vector2(0, -6);
        tagline = UIBuilder.Label(UIBuilder.Rect(body.Transform, "Tagline", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, -100), new Vector2(1000, 70)), "", 42, new Color(1, 1, 1, 0.86f));
        rating = UIBuilder.Label(UIBuilder.Rect(body.Transform, "Rating", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, -180), new Vector2(1000, 60)), "4.8 rating  •  1M+ players  •  Free", 34, new Color(1, 1, 1, 0.6f));
        // Has its own Click although the creative around it has one too. A press goes to the
        // nearest handler above the graphic, so it counts once.
        var cta = UIBuilder.Button(body.Transform, "Call To Action", new Vector2(0.5f), new Vector2(0, -360), new Vector2(660, 170), Color.White, "", 66, Color.Black, Click);
        ctaImage = cta.Image;
        ctaLabel = cta.Label;

        // The top bar: who shows this, what it gives, how long it lasts and the way out.
        var badge = UIBuilder.Rect(t, "Ad Badge", new Vector2(0, 1), new Vector2(0, 1), new Vector2(48, -64), new Vector2(330, 76), new Vector2(0, 1));
        UIBuilder.Shape(badge, new Color(0, 0, 0, 0.35f), 38);
        var adTag = UIBuilder.Rect(badge.Transform, "Tag", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(48, 0), new Vector2(76, 52));
        UIBuilder.Shape(adTag, Color.FromHex("#FFD23F"), 14);
        UIBuilder.Label(UIBuilder.Fill(adTag.Transform, "Text"), "Ad", 30, Color.FromHex("#2A2A2A"));
        badgeNetwork = UIBuilder.Label(UIBuilder.Rect(badge.Transform, "Network", Vector2.Zero, Vector2.One, new Vector2(52, 0), new Vector2(-104, 0)), HouseAdsClient.NetworkName, 32, Color.White);

        status = UIBuilder.Label(UIBuilder.Rect(t, "Status", new Vector2(0, 1), new Vector2(0, 1), new Vector2(52, -168), new Vector2(640, 60), new Vector2(0, 1)), "", 40, Color.White, TextAnchor.MiddleLeft);
        status.ShadowColor = new Color(0, 0, 0, 0.35f);

        ring = new CountdownRing(t, new Vector2(1, 1), new Vector2(-260, -130), 58);
        var close = UIBuilder.Button(t, "Close", new Vector2(1, 1), new Vector2(-110, -130), new Vector2(116, 116), new Color(0, 0, 0, 0.4f), "×", 84, Color.White, Close);
        closeButton = close.Button;
        closeImage = close.Image;
        closeLabel = close.Label;

        hint = UIBuilder.Label(UIBuilder.Rect(t, "Hint", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(1000, 56)), "", 34, new Color(1, 1, 1, 0.7f));
        var track = UIBuilder.Rect(t, "Progress", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 60), new Vector2(-120, 16));
        UIBuilder.Shape(track, new Color(0, 0, 0, 0.3f), 8);
        progress = UIBuilder.Shape(UIBuilder.Fill(track.Transform, "Fill"), Color.White, 8);
        // FillAmount has an effect in this image type alone; otherwise the whole line would be
        // drawn.
        progress.Type = ImageType.Filled;

        toast = UIBuilder.Rect(t, "Toast", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, -560), new Vector2(820, 110));
        UIBuilder.Shape(toast, new Color(0.05f, 0.06f, 0.1f, 0.85f), 55);
        UIBuilder.Label(UIBuilder.Fill(toast.Transform, "Text"), "Opening the store page…", 40, Color.White);
        toast.SceneObject.SetActive(false);
    }

    /// <summary>The card on screen, or null while hidden.</summary>
    public AdCard? Card => shown;

    /// <summary>The close button, for the pointer and for checks.</summary>
    public Button CloseButton => closeButton;
    public RectTransform CreativeButton => ctaImage.RectTransform;

    /// <summary>
    /// Expects now from one steadily advancing clock. Hiding forgets the card, so passing the same
    /// one again after null presents it afresh, with its entrance.
    /// </summary>
    internal void Refresh(AdCard? card, double now)
    {
        if (card is null)
        {
            if (shown is not null) { shown = null; SceneObject.SetActive(false); }
            return;
        }
        if (!ReferenceEquals(card, shown)) Present(card, now);

        float entered = MathUtil.Clamp01((float)(now - shownAt) / EnterSeconds);
        // Eases out: halfway through the entrance the alpha is already 0.75, and it stays at 1
        // once the entrance is over.
        group.Alpha = 1f - (1f - entered) * (1f - entered);
        float breathe = (float)(now - shownAt);
        for (int i = 0; i < bubbles.Length; i++)
        {
            // The speeds are 0.25, 0.35 and 0.45 radians per second and the starting angles 2.1
            // apart, so the bubbles do not move in step.
            float phase = breathe * (0.25f + 0.1f * i) + i * 2.1f;
            bubbles[i].RectTransform.AnchoredPosition = new Vector2(MathF.Cos(phase) * (260 - 60 * i), 420 - 520 * i + MathF.Sin(phase * 1.3f) * 140);
        }
        float bob = MathF.Sin(breathe * 2.2f) * 12f;
        // The 330 repeats the icon's height set in Build; change both together or the icon jumps
        // on the first refresh.
        iconRect.AnchoredPosition = new Vector2(0, 330 + bob);

        bool rewarded = card.Format == AdFormat.Rewarded;
        // The lower bound avoids dividing zero by zero when an interstitial has no close delay.
        progress.FillAmount = rewarded ? card.Progress : MathUtil.Clamp01(card.Elapsed / MathF.Max(card.CloseDelay, 0.001f));
        bool waiting = rewarded ? !card.RewardGranted : !card.CanClose;
        ring.Root.SceneObject.SetActive(waiting);
        if (waiting)
        {
            // Beside the close button on a rewarded card; where the close button will appear on an interstitial.
            ring.Root.AnchoredPosition = new Vector2(rewarded ? -260 : -110, -130);
            // The ring empties as time passes: 4 seconds into a 10 second reward it gets 0.6 and 6
            // seconds.
            ring.Show(1f - card.Progress, card.Remaining);
        }

        // The way out is always there on a rewarded card (closing early gives up the reward); an interstitial's only after its wait.
        closeButton.SceneObject.SetActive(rewarded || card.CanClose);
        // True for an interstitial, and for a rewarded card once its reward is granted. Until then
        // the button stays dark, though it works.
        bool inviting = !card.ClosingCancels;
        closeImage.Color = inviting ? Color.White : new Color(0, 0, 0, 0.4f);
        closeLabel.Color = inviting ? Color.FromHex("#1E1E28") : new Color(1, 1, 1, 0.75f);
        float pulse = inviting && card.IsFinished ? 1f + 0.06f * MathF.Sin(breathe * 6f) : 1f;
        closeButton.Transform.LocalScale = new Vector3(pulse, pulse, 1);

        // Seconds are rounded up, so 4.2 left reads 5. Remaining is not below zero, which leaves
        // the negative numbers free as codes: -1 reward granted, -2 interstitial closable, -3
        // interstitial still waiting. The texts are rewritten when the code changes, not on every
        // refresh.
        int key = rewarded ? (card.RewardGranted ? -1 : (int)MathF.Ceiling(card.Remaining)) : (card.CanClose ? -2 : -3);
        if (key != statusKey)
        {
            statusKey = key;
            status.Value = key switch
            {
                -1 => "Reward earned!",
                -2 => "You can close this now",
                -3 => "Advertisement",
                _ => RewardTexts[Math.Clamp(key, 0, RewardTexts.Length - 1)],
            };
            if (rewarded) rating.Value = key == -1 ? "Thanks for watching!" : "Watch to the end for your reward";
            hint.Value = key switch
            {
                -1 => "Close the advertisement to collect your reward",
                -2 or -3 => "Tap anywhere to learn more",
                _ => "Closing now gives up the reward",
            };
        }
        // Another click while the toast is up restarts its 1.6 seconds.
        if (card.Clicks != shownClicks)
        {
            shownClicks = card.Clicks;
            toastUntil = now + ToastSeconds;
        }
        toast.SceneObject.SetActive(now < toastUntil);
    }

    /// <summary>
    /// Clears what the previous card left behind. The click count starts from the card's own value,
    /// so clicks made before it was presented raise no toast, and the reset status code forces new
    /// texts.
    /// </summary>
    private void Present(AdCard card, double now)
    {
        shown = card;
        shownAt = now;
        toastUntil = double.NegativeInfinity;
        statusKey = int.MinValue;
        shownClicks = card.Clicks;
        var c = card.Creative;
        backdrop.Color = c.Background;
        for (int i = 0; i < bubbles.Length; i++) bubbles[i].Color = new Color(1, 1, 1, 0.05f + 0.025f * i);
        icon.Color = c.Accent;
        iconShine.Color = new Color(1, 1, 1, 0.22f);
        initials.Value = AdOverlayParts.InitialsOf(c);
        initials.Color = AdOverlayParts.Shade(c.Background, 0.9f);
        title.Value = c.Title;
        tagline.Value = c.Tagline;
        ctaImage.Color = c.Accent;
        ctaLabel.Value = c.CallToAction;
        ctaLabel.Color = AdOverlayParts.Shade(c.Background, 0.8f);
        progress.Color = c.Accent;
        ring.LitColor = c.Accent;
        // Refresh rewrites this line for rewarded cards but not for interstitials, so the text has
        // to be restored here after a rewarded card.
        rating.Value = card.Format == AdFormat.Rewarded ? "Watch to the end for your reward" : "4.8 rating  •  1M+ players  •  Free";
        badgeNetwork.Value = HouseAdsClient.NetworkName;
        SceneObject.SetActive(true);
    }

    private void Click() => client.ClickCard();

    /// <summary>
    /// Does not hide the view itself; it stays up until Refresh is given null.
    /// </summary>
    private void Close() => client.CloseCard();
}
