/*
 * Supplies the scene objects the UI tests start from. A test makes a host first, then a canvas,
 * then hangs rectangles below it; Rect does the placing and Button builds on it.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Builds small canvases in code for the UI tests.</summary>
internal static class UITestScene
{
    public static HeadlessHost Host(int width = 540, int height = 960)
    {
        var host = new HeadlessHost();
        host.Screen.Width = width;
        host.Screen.Height = height;
        return host;
    }

    public static SceneObject Canvas(int sortOrder = 0)
    {
        var o = new SceneObject("Canvas");
        o.AddComponent<Canvas>().SortOrder = sortOrder;
        return o;
    }

    /// <summary>
    /// A null pivot leaves the component's own default in place. Children follow their parent's
    /// transform, so the parent must exist first.
    /// </summary>
    public static RectTransform Rect(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var o = new SceneObject(name, parent.Transform);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        if (pivot is { } p) rt.Pivot = p;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>
    /// Both anchors sit at the parent's middle, so position is an offset from there. The listener
    /// is attached before the button is returned, so a test can press it at once.
    /// </summary>
    public static Button Button(SceneObject parent, string name, Vector2 position, Vector2 size, Action onClick)
    {
        var rt = Rect(parent, name, new Vector2(0.5f), new Vector2(0.5f), position, size);
        rt.SceneObject.AddComponent<Image>();
        var b = rt.SceneObject.AddComponent<Button>();
        b.OnClick.AddListener(onClick);
        return b;
    }

    /// <summary>Window pixel (top-left origin) at the centre of a rectangle.</summary>
    public static Vector2 Centre(RectTransform rt) => rt.ScreenRect.Center;
}
