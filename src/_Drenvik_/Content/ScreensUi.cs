/*
 * Builds the pieces that screens are laid out from: rectangles, images, labels and complete
 * buttons, handed back for the caller to adjust. Node and Stretched make the rectangles, the first
 * at a point with a size and the second filling its parent, and the other builders add components
 * on top of them. Nothing is stored between calls. Creation order matters, because a later sibling
 * is drawn over an earlier one. The button builders attach no click handler; the caller adds it to
 * the Button returned.
 */
using System.Numerics;
using _Drenvik_.Scripts.UI.Buttons;
using Engine.Rendering;
using Engine.UI;
using Tovask.Scripts.UI;

namespace _Drenvik_.Content;

/// <summary>The screens' shared look: palette, rectangles, labels and the chunky two-tone buttons.</summary>
public static class ScreensUi
{
    public static readonly Color Ink = Color.FromHex("#2F3A56");
    public static readonly Color InkSoft = Color.FromHex("#6B7A99");
    public static readonly Color White = Color.White;
    public static readonly Color TextShadow = new(0.08f, 0.14f, 0.3f, 0.45f);
    /// <summary>
    /// Orange, Green, Purple and Blue each have a Dark partner, for CandyButton's face and lip: the
    /// dark one colours the base that shows under the face.
    /// </summary>
    public static readonly Color Orange = Color.FromHex("#FF8A3D");
    public static readonly Color OrangeDark = Color.FromHex("#D9622A");
    public static readonly Color Green = Color.FromHex("#43C478");
    public static readonly Color GreenDark = Color.FromHex("#2E9A5C");
    public static readonly Color Purple = Color.FromHex("#9B5CF6");
    public static readonly Color PurpleDark = Color.FromHex("#6E3BC9");
    public static readonly Color Blue = Color.FromHex("#5B8DEF");
    public static readonly Color BlueDark = Color.FromHex("#3E67C4");
    public static readonly Color Yellow = Color.FromHex("#FFD23F");
    public static readonly Color Red = Color.FromHex("#FF5A5F");

    /// <summary>How far a button's face stands above its darker base.</summary>
    public const float ButtonLip = 12f;

    /// <summary>
    /// Both anchors sit on one point, so SizeDelta is the real width and height, and the position
    /// is an offset from that point of the parent.
    /// </summary>
    public static RectTransform Node(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name, parent.Transform);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    public static RectTransform Centered(SceneObject parent, string name, Vector2 position, Vector2 size) =>
        Node(parent, name, new Vector2(0.5f, 0.5f), position, size);

    public static RectTransform Stretched(SceneObject parent, string name)
    {
        var o = new SceneObject(name, parent.Transform);
        var rt = o.AddComponent<RectTransform>();
        rt.Stretch();
        return rt;
    }

    /// <summary>
    /// Adds the Image to a rectangle that already exists, unlike Icon and Disc, which make their
    /// own. Raycasts are off unless asked for, so decoration does not catch presses.
    /// </summary>
    public static Image Panel(RectTransform rt, Color color, float cornerRadius, bool raycast = false)
    {
        var image = rt.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        image.RaycastTarget = raycast;
        return image;
    }

    public static Image Icon(SceneObject parent, string name, Sprite sprite, Vector2 position, float size, Color? tint = null)
    {
        var image = Centered(parent, name, position, new Vector2(size, size)).SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = tint ?? Color.White;
        image.RaycastTarget = false;
        return image;
    }

    public static Image Disc(SceneObject parent, string name, Vector2 position, float size, Color color)
    {
        var image = Centered(parent, name, position, new Vector2(size, size)).SceneObject.AddComponent<Image>();
        image.Ellipse = true;
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    public static Text Label(SceneObject parent, string name, string value, float fontSize, Color color, Vector2 position, Vector2 size,
        TextAnchor alignment = TextAnchor.MiddleCenter, bool shadow = false, Vector2? anchor = null)
    {
        var text = Node(parent, name, anchor ?? new Vector2(0.5f, 0.5f), position, size).SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = alignment;
        if (shadow)
        {
            text.ShadowColor = TextShadow;
            // The shadow drops by 7% of the font size, so it keeps its proportion: 4.2 units at
            // size 60.
            text.ShadowOffset = new Vector2(0, -fontSize * 0.07f);
        }
        return text;
    }

    /// <summary>
    /// A candy button: a darker base with the face standing on it, its caption (and icon) on the face,
    /// and the press squash. <paramref name="shine"/> adds the highlight layer that sweeps across it.
    /// </summary>
    public static Button CandyButton(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color face, Color lip,
        string caption, float fontSize, Sprite? icon = null, bool round = false, bool shine = false)
    {
        var rt = Node(parent, name, anchor, position, size);
        var o = rt.SceneObject;
        // A round button takes half its height, the others 42% of it, capped at 70: a height of
        // 130 gives 54.6, and the cap takes over above about 167.
        float radius = round ? size.Y * 0.5f : MathF.Min(size.Y * 0.42f, 70f);
        var baseImage = o.AddComponent<Image>();
        baseImage.Color = lip;
        baseImage.CornerRadius = radius;
        if (round) baseImage.Ellipse = true;
        // The darker base shows below the face as its shadow; only the face takes presses.
        baseImage.RaycastTarget = false;
        var button = o.AddComponent<Button>();
        o.AddComponent<ButtonAnimator>();
        o.AddComponent<ButtonAudioController>().SetAudioClip(GameSounds.ButtonTap);

        // SettingsTemplates finds this child by the name Face to reach a tab's image, so renaming
        // it breaks that lookup at run time.
        var faceRt = Stretched(o, "Face");
        // Raising only the lower edge leaves 12 units of the base in view under the face.
        faceRt.OffsetMin = new Vector2(0, ButtonLip);
        var faceImage = Panel(faceRt, face, radius);
        if (round) faceImage.Ellipse = true;
        faceImage.RaycastTarget = true;
        // A soft gloss along the top of the face.
        var gloss = Stretched(faceRt.SceneObject, "Gloss");
        // The insets run from the face's edges but are shares of the whole button's size. At 480 ×
        // 130 the gloss is 38.4 in from each side, 71.5 above the face's bottom and 10.4 below its
        // top, which leaves a band 36.1 high on a face of 118.
        gloss.OffsetMin = new Vector2(size.X * 0.08f, size.Y * 0.55f);
        gloss.OffsetMax = new Vector2(-size.X * 0.08f, -size.Y * 0.08f);
        var glossImage = Panel(gloss, new Color(1, 1, 1, 0.18f), radius * 0.6f);
        if (round) glossImage.Ellipse = true;

        if (shine)
        {
            var maskRt = Stretched(faceRt.SceneObject, "Shine Mask");
            maskRt.SceneObject.AddComponent<RectMask>();
            // The sweep is a fixed 600 units; its track is stretched so that it starts and ends just
            // outside this button's face, whatever its width.
            const float margin = 70f;
            float stretch = (size.X + 2f * margin) / ShiningButtonAnimation.SweepDistance;
            var track = Centered(maskRt.SceneObject, "Shine Track", Vector2.Zero, new Vector2(ShiningButtonAnimation.SweepDistance, size.Y));
            track.Transform.LocalScale = new Vector3(stretch, 1, 1);
            // The track's scale also scales the distance its child travels, so the animation can
            // keep its fixed sweep. The start at minus half the sweep becomes minus (half the
            // width + 70): -310 on a button 480 wide, whose left edge is at -240.
            var layer = Centered(track.SceneObject, "Shine", new Vector2(-ShiningButtonAnimation.SweepDistance * 0.5f, 0), new Vector2(40, size.Y * 1.6f));
            layer.Transform.LocalRotation = Quat.Euler(0, 0, -18);
            var shineImage = layer.SceneObject.AddComponent<Image>();
            shineImage.Sprite = ScreensArt.Shine;
            shineImage.RaycastTarget = false;
            var animation = o.AddComponent<ShiningButtonAnimation>();
            animation.shiningLayer = layer.Transform;
        }

        // With no icon and an empty caption, nothing is added here, and the button then has no
        // Text for a caller to find.
        if (icon is not null && caption.Length == 0)
            Icon(faceRt.SceneObject, "Icon", icon, Vector2.Zero, MathF.Min(size.X, size.Y) * 0.56f);
        else if (icon is not null)
        {
            float iconSize = size.Y * 0.5f;
            // At 480 × 130 the icon is 65 wide and spans -196 to -131, and the label spans -125 to
            // 210. The gap of 6 between them holds for other sizes too.
            Icon(faceRt.SceneObject, "Icon", icon, new Vector2(-size.X * 0.5f + iconSize * 0.5f + 44f, 0), iconSize);
            Label(faceRt.SceneObject, "Label", caption, fontSize, White, new Vector2(iconSize * 0.5f + 10f, 0), new Vector2(size.X - iconSize - 80f, size.Y), shadow: true);
        }
        else if (caption.Length > 0)
            Label(faceRt.SceneObject, "Label", caption, fontSize, White, Vector2.Zero, size, shadow: true);
        return button;
    }

    /// <summary>A yellow rounded outline behind a button or line (made before it, so it is drawn under it), hidden until focus rests there.</summary>
    public static SceneObject FocusOutline(SceneObject parent, Vector2 position, Vector2 size)
    {
        // Only the rim round whatever is drawn over it will show, so the size must exceed that
        // thing's: 500 × 150 behind a 480 × 130 button leaves 10 units on each side.
        var mark = Centered(parent, "Focus", position, size);
        Panel(mark, Yellow, MathF.Min(size.Y * 0.42f, 70f));
        mark.SceneObject.SetActive(false);
        return mark.SceneObject;
    }

    /// <summary>A caption-only button (the "No, thanks" kind): an invisible area that still takes presses.</summary>
    public static Button TextButton(SceneObject parent, string name, Vector2 position, Vector2 size, string caption, float fontSize, Color color)
    {
        var rt = Centered(parent, name, position, size);
        var area = rt.SceneObject.AddComponent<Image>();
        // Zero alpha hides the image while RaycastTarget stays at its default; Panel would have
        // switched it off unless told otherwise.
        area.Color = new Color(1, 1, 1, 0);
        var button = rt.SceneObject.AddComponent<Button>();
        rt.SceneObject.AddComponent<ButtonAnimator>();
        rt.SceneObject.AddComponent<ButtonAudioController>().SetAudioClip(GameSounds.ButtonTap);
        Label(rt.SceneObject, "Label", caption, fontSize, color, Vector2.Zero, size, shadow: true);
        return button;
    }
}
