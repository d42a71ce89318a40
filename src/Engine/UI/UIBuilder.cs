/*
 * Each helper creates or extends scene objects and returns the new component for further changes.
 * Rect makes the object that the others build on: Fill is a Rect stretched over its parent, Shape
 * and Label add a graphic to an existing rectangle, and Button combines all of them with a click
 * listener.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Small builders for code-made UI: rectangles, shapes, labels and buttons (canvas units, 1080 × 1920 reference).</summary>
public static class UIBuilder
{
    public static RectTransform Rect(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var o = new SceneObject(name, parent);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        // Without a pivot argument the RectTransform keeps its default, the centre.
        if (pivot is { } p) rt.Pivot = p;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>
    /// Anchors on opposite corners with a zero size delta give exactly the parent's size, and
    /// follow it when it changes.
    /// </summary>
    public static RectTransform Fill(Transform parent, string name) => Rect(parent, name, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);

    public static Image Shape(RectTransform rt, Color color, float cornerRadius = 0f, bool ellipse = false, bool raycast = false)
    {
        var image = rt.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        image.Ellipse = ellipse;
        // Off unless asked for, unlike a Graphic's own default, so decorative shapes don't take
        // presses.
        image.RaycastTarget = raycast;
        return image;
    }

    public static Text Label(RectTransform rt, string value, float size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = rt.SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        return text;
    }

    /// <summary>A rounded button with a centred label; <paramref name="onClick"/> runs on each click.</summary>
    public static (Button Button, Image Image, Text Label) Button(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        Color color, string label, float fontSize, Color labelColor, Action onClick, float cornerRadius = -1f)
    {
        var rt = Rect(parent, name, anchor, anchor, position, size);
        // A negative radius means half the height, giving fully round ends: a button 120 high gets
        // 60. The image must be a raycast target, because the Text above it turns its own off.
        var image = Shape(rt, color, cornerRadius < 0 ? size.Y / 2 : cornerRadius, raycast: true);
        var button = rt.SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        // The label gets a child object of its own, stretched over the button, so it is centred in
        // the button's rectangle at any size.
        var text = Label(Fill(rt.Transform, "Label"), label, fontSize, labelColor);
        return (button, image, text);
    }

    /// <summary>A darker or lighter version of a colour, keeping its alpha.</summary>
    public static Color Shade(Color c, float k) => new(Math.Clamp(c.R * k, 0, 1), Math.Clamp(c.G * k, 0, 1), Math.Clamp(c.B * k, 0, 1), c.A);
}
