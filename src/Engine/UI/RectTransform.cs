using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// The rectangle of a UI object, beside its <see cref="Core.Transform"/>: anchors in the parent's
/// rectangle, a pivot, a size and a position relative to the anchors. The transform's local X and Y
/// follow the anchored position, and moving the transform moves the anchored position with it, so
/// tweens of either work. Local scale and rotation are the transform's.
/// </summary>
public sealed class RectTransform : Component
{
    [Designer] private Vector2 anchorMin = new(0.5f, 0.5f);
    [Designer] private Vector2 anchorMax = new(0.5f, 0.5f);
    [Designer] private Vector2 pivot = new(0.5f, 0.5f);
    [Designer] private Vector2 sizeDelta = new(100, 100);
    [Designer] private Vector2 anchoredPosition;
    // The local X and Y last written; a difference is a move made through the transform.
    [Designer] private Vector2 writtenLocal;

    public Vector2 AnchorMin { get => anchorMin; set { Absorb(); anchorMin = value; Changed(); } }
    public Vector2 AnchorMax { get => anchorMax; set { Absorb(); anchorMax = value; Changed(); } }
    public Vector2 Pivot { get => pivot; set { Absorb(); pivot = value; Changed(); } }
    public Vector2 SizeDelta { get => sizeDelta; set { Absorb(); sizeDelta = value; Changed(); } }

    /// <summary>The pivot's position relative to the anchors' reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get { Absorb(); return anchoredPosition; }
        set { Absorb(); anchoredPosition = value; Apply(); }
    }

    /// <summary>The rectangle's size in its own units.</summary>
    public Vector2 Size => ParentRect.Size * (anchorMax - anchorMin) + sizeDelta;

    /// <summary>The rectangle in its own local space (the pivot is the origin).</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Lower-left corner offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - sizeDelta * pivot;
        set
        {
            var d = value - OffsetMin;
            Absorb();
            sizeDelta -= d;
            anchoredPosition += d * (Vector2.One - pivot);
            Changed();
        }
    }

    /// <summary>Upper-right corner offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var d = value - OffsetMax;
            Absorb();
            sizeDelta += d;
            anchoredPosition += d * pivot;
            Changed();
        }
    }

    /// <summary>Sets the size along one axis (0 horizontal, 1 vertical) whatever the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parent = ParentRect.Size;
        var d = sizeDelta;
        if (axis == 0) d.X = size - parent.X * (anchorMax.X - anchorMin.X);
        else d.Y = size - parent.Y * (anchorMax.Y - anchorMin.Y);
        SizeDelta = d;
    }

    /// <summary>Fills the parent, inset by the given margins.</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        Absorb();
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        anchoredPosition = new Vector2(left * (1 - pivot.X) - right * pivot.X, bottom * (1 - pivot.Y) - top * pivot.Y);
        Changed();
    }

    /// <summary>The parent's rectangle in the parent's local space; zero size for a root.</summary>
    public Rect ParentRect => ParentRectTransform?.Rect ?? Rect.Zero;

    public RectTransform? ParentRectTransform
    {
        get
        {
            // Asked at every level of every rectangle's size, every frame: the parent's rectangle is kept
            // until the parent changes or it goes. A parent without one is looked at again each time.
            var parent = Transform.Parent;
            if (parent != cachedParent || cachedParentRect is not { IsAlive: true })
            {
                cachedParent = parent;
                cachedParentRect = parent?.SceneObject.GetComponent<RectTransform>();
            }
            return cachedParentRect;
        }
    }

    private Transform? cachedParent;
    private RectTransform? cachedParentRect;

    /// <summary>Corners in world space (pixels under a canvas): bottom left, top left, top right, bottom right.</summary>
    public void GetWorldCorners(Span<Vector3> corners) => GetWorldCorners(Rect, corners);

    /// <summary>The corners of <paramref name="r"/>, this rectangle as already worked out (see <see cref="RectWithin"/>).</summary>
    internal void GetWorldCorners(in Rect r, Span<Vector3> corners)
    {
        var m = Transform.LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.Y + r.Height, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.X + r.Width, r.Y + r.Height, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.X + r.Width, r.Y, 0), m);
    }

    /// <summary>The axis-aligned bounds on screen in window pixels, top-left origin.</summary>
    public Rect ScreenRect
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            int h = Input.GameInput.Screen.Height;
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            foreach (var p in c)
            {
                minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
                minY = MathF.Min(minY, h - p.Y); maxY = MathF.Max(maxY, h - p.Y);
            }
            return new Rect(minX, minY, maxX - minX, maxY - minY);
        }
    }

    /// <summary>Whether a world point (pixels under a canvas) lies inside the rectangle.</summary>
    public bool ContainsWorldPoint(Vector3 world)
    {
        var local = Transform.InverseTransformPoint(world);
        return Rect.Contains(new Vector2(local.X, local.Y));
    }

    private bool IsRoot => ParentRectTransform is null;

    /// <summary>
    /// The rectangle for a parent rectangle already worked out: what <see cref="Rect"/> gives, without asking
    /// up the hierarchy level by level (the UI's walk passes each rectangle down to its children).
    /// </summary>
    internal Rect RectWithin(in Rect parent)
    {
        var size = parent.Size * (anchorMax - anchorMin) + sizeDelta;
        return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
    }

    /// <summary><see cref="Sync"/> with the parent's rectangle given.</summary>
    internal void SyncWithin(in Rect parent)
    {
        Absorb();
        if (SceneObject is null || IsRoot) return;
        Place(parent);
    }

    private Vector2 AnchorReference(in Rect pr)
    {
        var aMin = pr.Min + pr.Size * anchorMin;
        var aMax = pr.Min + pr.Size * anchorMax;
        return aMin + (aMax - aMin) * pivot;
    }

    private void Absorb()
    {
        if (SceneObject is null) return;
        var lp = Transform.LocalPosition;
        var xy = new Vector2(lp.X, lp.Y);
        if (xy == writtenLocal) return;
        anchoredPosition += xy - writtenLocal;
        writtenLocal = xy;
    }

    private void Apply()
    {
        if (SceneObject is null || IsRoot) return;
        Place(ParentRect);
    }

    private void Place(in Rect parent)
    {
        var xy = AnchorReference(parent) + anchoredPosition;
        writtenLocal = xy;
        var lp = Transform.LocalPosition;
        if (lp.X != xy.X || lp.Y != xy.Y) Transform.LocalPosition = new Vector3(xy, lp.Z);
    }

    private void Changed()
    {
        Apply();
        SyncChildren();
    }

    /// <summary>Re-places this rectangle after its parent's rectangle may have changed.</summary>
    internal void Sync()
    {
        Absorb();
        Apply();
    }

    private void SyncChildren()
    {
        if (SceneObject is null) return;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject.GetComponent<RectTransform>();
            if (child is null) continue;
            child.Sync();
            child.SyncChildren();
        }
    }
}
