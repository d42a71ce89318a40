using System.Numerics;
using Engine.Core;
using Engine.Content;

namespace Engine.UI;

/// <summary>
/// Scrolls its content inside a viewport by dragging (with inertia and a rubber-band edge)
/// and by the mouse wheel. The viewport defaults to the scroll view's own rectangle; give it a
/// <see cref="RectMask"/> to clip the content.
/// </summary>
public sealed class ScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, ILateUpdate
{
    /// <summary>
    /// In anchored-position units per second; sampled during a drag and spent after it.
    /// </summary>
    private Vector2 velocity;
    private bool dragging;
    private Vector2 dragStartContent;
    private Vector2 dragStartPointer;
    private Vector2 previousPosition;
    private bool hasPrevious;

    [Designer] public RectTransform? Content { get; set; }
    [Designer] public RectTransform? Viewport { get; set; }
    [Designer] public bool Horizontal { get; set; }
    [Designer] public bool Vertical { get; set; } = true;
    [Designer] public bool Inertia { get; set; } = true;
    /// <summary>Fraction of the fling speed left after one second.</summary>
    [Designer, ContentRange(0, 1)] public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Seconds-ish the content takes to spring back inside after an over-scroll.</summary>
    [Designer, ContentRange(0, 10)] public float Elasticity { get; set; } = 0.1f;
    /// <summary>Canvas units per wheel notch.</summary>
    [Designer] public float ScrollSensitivity { get; set; } = 90f;

    /// <summary>
    /// A vertical scroll bar's thumb (a child of its track, anchored at the track's top), sized and placed
    /// to show how much of the content is in view and where; hidden when nothing scrolls. Optional.
    /// </summary>
    [Designer] public RectTransform? VerticalThumb { get; set; }

    public Vector2 Velocity => velocity;
    public bool IsDragging => dragging;

    private RectTransform View => Viewport ?? GetComponent<RectTransform>()!;

    /// <summary>0 at the bottom … 1 at the top of the vertical range (1 when nothing scrolls).</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            if (Content is null) return 1f;
            var (min, max) = ContentBounds(Vector2.Zero);
            var view = View.Rect;
            float range = (max.Y - min.Y) - view.Height;
            if (range <= 0.01f) return 1f;
            return Math.Clamp((view.Y - min.Y) / range, 0f, 1f);
        }
        set
        {
            if (Content is null) return;
            var (min, max) = ContentBounds(Vector2.Zero);
            var view = View.Rect;
            float range = (max.Y - min.Y) - view.Height;
            if (range <= 0) return;
            // With content 1000 high in a view of 400 the range is 600, so 0.5 puts the content's
            // bottom edge 300 below the view's, and 1 lines up the top edges.
            float target = view.Y - Math.Clamp(value, 0f, 1f) * range;
            Content.AnchoredPosition += new Vector2(0, target - min.Y);
            velocity = Vector2.Zero;
        }
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (Content is null) return;
        dragging = true;
        velocity = Vector2.Zero;
        dragStartContent = Content.AnchoredPosition;
        // Kept in viewport space, which the content's own movement doesn't change, so moving the
        // content can't feed back into the drag distance.
        dragStartPointer = PointerLocal(e.Position);
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragging || Content is null) return;
        var delta = PointerLocal(e.Position) - dragStartPointer;
        var pos = dragStartContent + Mask(delta);
        var offset = Offset(pos - Content.AnchoredPosition);
        var view = View.Rect.Size;
        if (offset.X != 0) pos.X -= offset.X - RubberBand(offset.X, view.X);
        if (offset.Y != 0) pos.Y -= offset.Y - RubberBand(offset.Y, view.Y);
        Content.AnchoredPosition = pos;
    }

    /// <summary>
    /// The velocity is left as it is, for LateUpdate to carry on as a fling.
    /// </summary>
    public void OnEndDrag(PointerEventData e) => dragging = false;

    /// <summary>Moves the content the least that brings <paramref name="item"/> (a part of it) wholly into view, vertically.</summary>
    public void ScrollIntoView(RectTransform item)
    {
        if (Content is null) return;
        Span<Vector3> c = stackalloc Vector3[4];
        item.GetWorldCorners(c);
        var view = View.Transform;
        float low = float.MaxValue, high = float.MinValue;
        foreach (var w in c)
        {
            float y = view.InverseTransformPoint(w).Y;
            low = MathF.Min(low, y);
            high = MathF.Max(high, y);
        }
        var rect = View.Rect;
        float shift = high > rect.Y + rect.Height ? rect.Y + rect.Height - high : low < rect.Y ? rect.Y - low : 0f;
        if (shift == 0f) return;
        // Content units may differ from the viewport's (a scaled content): measure the move in the content's parent.
        var parent = Content.Transform.Parent;
        float scale = parent is null ? 1f : MathF.Max(1e-6f, MathF.Abs(view.LossyScale.Y / parent.LossyScale.Y));
        Content.AnchoredPosition += new Vector2(0, shift * scale);
        velocity = Vector2.Zero;
    }

    public void OnScroll(PointerEventData e)
    {
        if (Content is null) return;
        // With both axes enabled the wheel scrolls vertically. A positive notch lowers the
        // content, which brings its upper part into view.
        var step = Vertical ? new Vector2(0, -e.ScrollDelta * ScrollSensitivity) : new Vector2(e.ScrollDelta * ScrollSensitivity, 0);
        var pos = Content.AnchoredPosition + Mask(step);
        // Wheel steps stop at the edge at once, with no over-scroll.
        pos += Offset(pos - Content.AnchoredPosition);
        Content.AnchoredPosition = pos;
        velocity = Vector2.Zero;
    }

    public void LateUpdate()
    {
        if (Content is null) return;
        float dt = Clock.UnscaledDeltaTime;
        if (dt <= 0) return;
        var pos = Content.AnchoredPosition;
        if (!dragging)
        {
            var offset = Offset(Vector2.Zero);
            if (offset != Vector2.Zero)
            {
                float k = 1f - MathF.Exp(-dt * 3f / Math.Max(Elasticity, 0.01f));
                pos += offset * k;
                if ((offset * (1 - k)).LengthSquared() < 0.25f) pos += offset * (1 - k);
                velocity = Vector2.Zero;
            }
            else if (Inertia && velocity != Vector2.Zero)
            {
                velocity *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
                if (velocity.LengthSquared() < 1f) velocity = Vector2.Zero;
                var step = velocity * dt;
                var clamp = Offset(step);
                pos += step + clamp;
                if (clamp != Vector2.Zero) velocity = Vector2.Zero;
            }
            if (pos != Content.AnchoredPosition) Content.AnchoredPosition = pos;
        }
        else if (Inertia && hasPrevious)
        {
            var fresh = (pos - previousPosition) / dt;
            velocity = Vector2.Lerp(velocity, fresh, Math.Min(1f, dt * 10f));
        }
        previousPosition = Content.AnchoredPosition;
        hasPrevious = true;
        PlaceThumb();
    }

    private void PlaceThumb()
    {
        if (VerticalThumb is not { } thumb || thumb.Transform.Parent?.GetComponent<RectTransform>() is not { } track) return;
        var (min, max) = ContentBounds(Vector2.Zero);
        var view = View.Rect;
        float content = max.Y - min.Y;
        bool scrolls = content > view.Height + 0.5f;
        if (thumb.SceneObject.ActiveSelf != scrolls) thumb.SceneObject.SetActive(scrolls);
        if (!scrolls) return;
        float length = track.Rect.Height * Math.Clamp(view.Height / content, 0.1f, 1f);
        float travel = track.Rect.Height - length;
        thumb.SizeDelta = new Vector2(thumb.SizeDelta.X, length);
        thumb.AnchoredPosition = new Vector2(thumb.AnchoredPosition.X, -travel * (1f - VerticalNormalizedPosition));
    }

    private Vector2 Mask(Vector2 v) => new(Horizontal ? v.X : 0, Vertical ? v.Y : 0);

    private Vector2 PointerLocal(Vector2 screen)
    {
        var p = View.Transform.InverseTransformPoint(new Vector3(screen, 0));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Grows ever more slowly with the stretch and stays below the view size: 100 over in a view of
    /// 400 gives about 48. The sign follows the stretch.
    /// </summary>
    private static float RubberBand(float overStretch, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretch) * 0.55f / Math.Max(viewSize, 1) + 1)) * viewSize * MathF.Sign(overStretch);

    /// <summary>Content bounds in the viewport's local space, moved by <paramref name="delta"/> (in content-parent units).</summary>
    private (Vector2 Min, Vector2 Max) ContentBounds(Vector2 delta)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        Content!.GetWorldCorners(c);
        var view = View.Transform;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var w in c)
        {
            var l = view.InverseTransformPoint(w);
            min = Vector2.Min(min, new Vector2(l.X, l.Y));
            max = Vector2.Max(max, new Vector2(l.X, l.Y));
        }
        // The delta is added unconverted, so the content's parent and the viewport need the same
        // scale and orientation for the result to be exact.
        return (min + delta, max + delta);
    }

    /// <summary>How far the content (after moving by delta) must move back to sit inside the viewport.</summary>
    private Vector2 Offset(Vector2 delta)
    {
        var (min, max) = ContentBounds(delta);
        var view = View.Rect;
        var offset = Vector2.Zero;
        if (Horizontal)
        {
            // Content narrower than the view is held at the left edge; in the vertical case below,
            // shorter content is held at the top.
            if (max.X - min.X <= view.Width) offset.X = view.X - min.X;
            else if (min.X > view.X) offset.X = view.X - min.X;
            else if (max.X < view.X + view.Width) offset.X = view.X + view.Width - max.X;
        }
        if (Vertical)
        {
            float top = view.Y + view.Height;
            if (max.Y - min.Y <= view.Height) offset.Y = top - max.Y;
            else if (max.Y < top) offset.Y = top - max.Y;
            else if (min.Y > view.Y) offset.Y = view.Y - min.Y;
        }
        // Rounding residue counts as zero; otherwise LateUpdate would keep taking the spring
        // branch and cancel the inertia.
        if (MathF.Abs(offset.X) < 1e-3f) offset.X = 0;
        if (MathF.Abs(offset.Y) < 1e-3f) offset.Y = 0;
        return offset;
    }
}
