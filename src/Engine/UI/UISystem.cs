/*
 * Routes pointer input to components and turns the canvas trees into draw commands, both by way of
 * one recursive walk. At FrameStart, ProcessPointer walks with drawing off to refresh the hit
 * list, finds the topmost graphic and sends press, drag, click and scroll callbacks. At Layout,
 * LayoutAndDraw clears the draw list and walks with drawing on, which fills the hit list again for
 * queries made before the next walk. Hits are stored in drawing order, so searches run backwards
 * to meet the topmost first. A press keeps its handlers in fields from the frame it begins until
 * ReleasePress clears them, whatever the pointer passes over meanwhile. Window pixels have Y down
 * while world and pointer event positions have Y up; screenHeight, set by each walk, converts
 * between them.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Runs the canvases of one run. At frame start it routes the pointer to the topmost raycast
/// target under it (what the player saw last frame), so a press a button takes never reaches
/// what lies beneath; at the Layout stage it places rectangles and grids and writes the draw list.
/// </summary>
public sealed class UISystem
{
    /// <summary>
    /// State inherited down the tree. Walk takes it by value, so what an object changes reaches its
    /// descendants but not its siblings or parent.
    /// </summary>
    private struct WalkState
    {
        public float Alpha;
        public Color Tint;
        public float Saturation;
        public bool Interactable;
        public bool Blocks;
        public bool Clipped;
        /// <summary>
        /// Left, top, width and height in window pixels; meaningful only while Clipped is true.
        /// </summary>
        public Vector4 Clip;
        /// <summary>
        /// Index returned by the draw list when the mask was added, or -1 for none.
        /// </summary>
        public int CircleMask;
        /// <summary>
        /// With VisualOffset, maps an unanimated window pixel p to p * VisualScale + VisualOffset.
        /// Changed only in the drawing pass, so button animation moves the picture and not the
        /// rectangles that hits are tested against.
        /// </summary>
        public float VisualScale;
        public Vector2 VisualOffset;
        public float CanvasScale;
        // The parent's rectangle, worked out one level up: each rectangle's size depends on all above it.
        public Rect ParentRect;
    }

    /// <summary>
    /// One raycast target with the clip that held where the walk met it. The clip is stored because
    /// it depends on the ancestors, which a later search does not visit again.
    /// </summary>
    private struct HitEntry
    {
        public Graphic Graphic;
        public bool Clipped;
        public Vector4 Clip;
    }

    private readonly Runtime runtime;
    private readonly List<Canvas> canvases = new();
    private readonly List<HitEntry> hits = new();
    private readonly PointerEventData pointer = new();
    /// <summary>
    /// Height of the screen at the last walk; every flip between Y down and Y up relies on it.
    /// </summary>
    private int screenHeight;
    /// <summary>
    /// Tells the shared walk which pass it is in: true emits commands and advances button visuals,
    /// false only lays out and collects hits.
    /// </summary>
    private bool drawing;
    private float visualDelta;

    /// <summary>
    /// The three handlers are looked up when a press begins and may be different components, such
    /// as a button inside a scroll view. The press handler can also be one that handles only
    /// clicks, so its interface is checked before Down or Up is sent.
    /// </summary>
    private Component? pressHandler;
    private Component? clickHandler;
    private Component? dragHandler;
    private bool pressActive;
    /// <summary>
    /// Turned off once the press becomes another component's drag or is handed through a button, so
    /// that the release does not click.
    /// </summary>
    private bool clickEligible;
    private bool dragging;
    private Vector2 lastPointer;
    private float pressStartTime;

    /// <summary>
    /// Private so that Of is the way in: a second instance on the same runtime would register both
    /// stage handlers again.
    /// </summary>
    private UISystem(Runtime runtime)
    {
        this.runtime = runtime;
        runtime.AddStageHandler(FrameStage.FrameStart, ProcessPointer);
        runtime.AddStageHandler(FrameStage.Layout, LayoutAndDraw);
    }

    /// <summary>
    /// Returns the runtime's UI system, creating and registering it on first use.
    /// </summary>
    public static UISystem Of(Runtime runtime)
    {
        var ui = runtime.GetService<UISystem>();
        if (ui is null)
        {
            ui = new UISystem(runtime);
            runtime.SetService(ui);
        }
        return ui;
    }

    /// <summary>Pixels the pointer must travel before a press becomes a drag.</summary>
    public float DragThresholdPixels { get; set; } = 10f;

    /// <summary>The graphic that took the current press, if any.</summary>
    public Graphic? PressedGraphic => pressActive ? pointer.PressedGraphic : null;

    /// <summary>Whether the pointer is over any raycast target (as of the last hit test).</summary>
    public bool PointerOverUI { get; private set; }

    public IReadOnlyList<Canvas> Canvases => canvases;

    internal void Add(Canvas c) => canvases.Add(c);
    internal void Remove(Canvas c) => canvases.Remove(c);

    // ---------- hit testing ----------

    /// <summary>The topmost raycast target at a window pixel (top-left origin), or null.</summary>
    public Graphic? HitTest(Vector2 windowPixel)
    {
        // Lays out and collects afresh, so the answer reflects changes made since the last frame
        // was drawn; TopHitAsDrawn skips this cost.
        RebuildHits();
        return TopHit(windowPixel);
    }

    /// <summary>
    /// Spots (window pixels) kept for an overlay's own gestures, such as the debugging corners' double tap:
    /// the lowest layer (the joystick) lets a press that begins there go, so the gesture never reaches the
    /// level. Buttons drawn over such a spot still take their presses.
    /// </summary>
    public Predicate<Vector2>? ReservedForOverlay { get; set; }

    /// <summary>
    /// Every label's glyphs are drawn this many times their size (the player's larger text); a label that
    /// no longer fits its rectangle's width shrinks back to fit, as any over-long line does.
    /// </summary>
    public float TextScale
    {
        get => textScale;
        set
        {
            // Written as a negated range test so that NaN, for which both comparisons are false,
            // is rejected too.
            if (!(value >= 0.5f && value <= 3f)) throw new ArgumentOutOfRangeException(nameof(TextScale), value, "Text is drawn at 0.5 to 3 times its size.");
            textScale = value;
        }
    }

    private float textScale = 1f;

    public bool IsReservedForOverlay(Vector2 windowPixel) => ReservedForOverlay?.Invoke(windowPixel) == true;

    /// <summary>
    /// The topmost raycast target at a window pixel in the layout last drawn, without laying anything out
    /// again: cheap enough to ask every frame (is what a held press began on still uncovered?).
    /// </summary>
    public Graphic? TopHitAsDrawn(Vector2 windowPixel) => TopHit(windowPixel);

    private Graphic? TopHit(Vector2 windowPixel)
    {
        // Flips to Y up: on a screen 1080 high, window Y 100 becomes world Y 980.
        var world = new Vector3(windowPixel.X, screenHeight - windowPixel.Y, 0);
        for (int i = hits.Count - 1; i >= 0; i--)
        {
            var e = hits[i];
            // The list may be older than the scene, so a graphic destroyed or disabled since the
            // walk is passed over here.
            if (!e.Graphic.IsAlive || !e.Graphic.IsActiveAndEnabled) continue;
            if (e.Clipped && !Inside(e.Clip, windowPixel)) continue;
            if (e.Graphic.RectTransform.ContainsWorldPoint(world)) return e.Graphic;
        }
        return null;
    }

    private static bool Inside(Vector4 clip, Vector2 p) => p.X >= clip.X && p.Y >= clip.Y && p.X <= clip.X + clip.Z && p.Y <= clip.Y + clip.W;

    /// <summary>
    /// Refreshes hits and screenHeight without touching the draw list or advancing button
    /// animations, so it can run any number of times in a frame.
    /// </summary>
    private void RebuildHits()
    {
        hits.Clear();
        drawing = false;
        WalkAll();
    }

    private void ProcessPointer()
    {
        var input = runtime.GetService<InputState>();
        // Without canvases there is nothing to hit, but a press still active must go on to its
        // release.
        if (input is null || canvases.Count == 0 && !pressActive) return;
        bool busy = input.PointerPressed || input.PointerHeld || input.PointerReleased || input.ScrollDelta != 0 || pressActive;
        // An idle frame costs no walk. PointerOverUI and lastPointer then keep their old values,
        // so the next Delta spans the whole idle gap; a new press zeroes it below.
        if (!busy) return;
        // A press held on (the thumb on the joystick all through play) was routed when it began; what lies under
        // it now only feeds PointerOverUI, and last frame's layout, which the player saw, already holds that.
        bool holding = pressActive && input.PointerHeld && !input.PointerPressed && !input.PointerReleased && input.ScrollDelta == 0;
        if (!holding) RebuildHits();

        var windowPos = input.PointerPosition;
        var pos = new Vector2(windowPos.X, screenHeight - windowPos.Y);
        pointer.Delta = pos - lastPointer;
        pointer.Position = pos;
        pointer.ScrollDelta = input.ScrollDelta;
        var top = TopHit(windowPos);
        PointerOverUI = top is not null;

        if (input.PointerPressed)
        {
            // A new press arrived before the old one's release was seen: the old handlers still
            // get Up and EndDrag, but no click.
            if (pressActive) ReleasePress(top, allowClick: false);
            pressActive = true;
            dragging = false;
            // A button acts only on a press that began on it: one held through a resize did not.
            bool carried = input.PointerPressCarriedOver;
            clickEligible = !carried;
            pointer.Delta = Vector2.Zero;
            pointer.PressPosition = pos;
            pointer.PressedGraphic = top;
            pointer.Dragging = false;
            pressStartTime = runtime.Time.UnscaledTime;
            var start = top?.SceneObject;
            pressHandler = Find<IPointerDownHandler>(start);
            clickHandler = Find<IPointerClickHandler>(start);
            dragHandler = Find<IDragHandler>(start);
            // A component that only takes clicks still counts as owning the press; otherwise the
            // code below would treat its graphic as a mere cover and hand the press on.
            pressHandler ??= clickHandler;
            if (carried && pressHandler is Button)
            {
                pressHandler = null;
                clickHandler = null;
            }
            if (pressHandler is IPointerDownHandler) Send(pressHandler, PointerEvent.Down);
        }

        if (pressActive)
        {
            pointer.HeldSeconds = runtime.Time.UnscaledTime - pressStartTime;
            // A button that lets drags through gives up the press once the pointer has moved the
            // threshold distance, provided no drag handler was found above it. It gets Up but no
            // click, and the press goes to what lies beneath, outside the button's own subtree.
            if (!dragging && dragHandler is null && pressHandler is Button { PassesDragsThrough: true } passing
                && Vector2.Distance(pos, pointer.PressPosition) >= DragThresholdPixels)
            {
                if (passing.IsAlive) Send(passing, PointerEvent.Up);
                pressHandler = clickHandler = null;
                clickEligible = false;
                HandOver(TopHitBelow(PressWindowPosition(), passing.Transform));
            }
            else if (pressHandler is null && clickHandler is null && dragHandler is null && pointer.PressedGraphic is { } blocker)
            {
                // The press began on something that only covered (a fade uncovering the level): once that is
                // gone, it belongs to what lies there now, so the first press after start always steers.
                var now = TopHit(PressWindowPosition());
                // Something drawn inside the blocker does not count as uncovered while the blocker
                // lives. If nothing is there now, HandOver clears PressedGraphic, which stops this
                // check for the rest of the press.
                if (!ReferenceEquals(now, blocker) && (now is null || !blocker.IsAlive || !now.Transform.IsChildOf(blocker.Transform))) HandOver(now);
            }
            // Runs after the hand-over above, so a new drag handler can start its drag in the same
            // frame; the distance still counts from where the press began.
            if (!dragging && dragHandler is not null && Vector2.Distance(pos, pointer.PressPosition) >= DragThresholdPixels)
            {
                dragging = true;
                pointer.Dragging = true;
                // Begin is looked up on the drag handler's own object, not further up, and is
                // optional.
                if (dragHandler.SceneObject.GetComponent<IBeginDragHandler>() is Component begin) Send(begin, PointerEvent.BeginDrag);
                if (!ReferenceEquals(pressHandler, dragHandler))
                {
                    // The drag belongs to a scroll view: the button under the finger lets go without clicking.
                    if (pressHandler is IPointerUpHandler && pressHandler.IsAlive) Send(pressHandler, PointerEvent.Up);
                    pressHandler = null;
                    clickEligible = false;
                }
            }
            // Frames without movement send no Drag. The frame that starts the drag sends BeginDrag
            // first and then this, so the handler can record its start.
            if (dragging && pointer.Delta != Vector2.Zero && dragHandler is IDragHandler && dragHandler.IsAlive)
                Send(dragHandler, PointerEvent.Drag);
            // Testing for not held as well ends the press even if the release itself was not
            // reported. A press and release within one frame pass through both blocks and still
            // click.
            if (input.PointerReleased || !input.PointerHeld) ReleasePress(top, allowClick: true);
        }

        // Scrolling goes to the nearest handler at or above the graphic under the pointer now,
        // independent of any press.
        if (input.ScrollDelta != 0 && Find<IScrollHandler>(top?.SceneObject) is { } scroll)
            Send(scroll, PointerEvent.Scroll);
        lastPointer = pos;
    }

    /// <summary>
    /// PressPosition is stored with Y up, while the hit searches expect window pixels, so it is
    /// flipped back.
    /// </summary>
    private Vector2 PressWindowPosition() => new(pointer.PressPosition.X, screenHeight - pointer.PressPosition.Y);

    /// <summary>Gives the held press to what lies at its start now; a button there does not take it (it began elsewhere).</summary>
    private void HandOver(Graphic? now)
    {
        pointer.PressedGraphic = now;
        var start = now?.SceneObject;
        var down = Find<IPointerDownHandler>(start);
        // The button's handlers stay unset, but its graphic becomes PressedGraphic, so the press
        // can move on again if the button later disappears. One that passes drags through is
        // skipped at once for what lies below it.
        if (down is Button button)
        {
            if (button.PassesDragsThrough) HandOver(TopHitBelow(PressWindowPosition(), button.Transform));
            return;
        }
        // The click handler is left null, so a handed-over press never clicks. A taker with only a
        // drag handler is valid: it gets no Down but can still start a drag.
        pressHandler = down;
        dragHandler = Find<IDragHandler>(start);
        if (pressHandler is null) return;
        // The taker sees the press where it began, so a drag made meanwhile counts from there.
        var current = pointer.Position;
        // The event object is shared, so its position is swapped for the one call and then
        // restored.
        pointer.Position = pointer.PressPosition;
        Send(pressHandler, PointerEvent.Down);
        pointer.Position = current;
    }

    /// <summary>The topmost raycast target at a window pixel that is not part of <paramref name="excluded"/>.</summary>
    private Graphic? TopHitBelow(Vector2 windowPixel, Transform excluded)
    {
        var world = new Vector3(windowPixel.X, screenHeight - windowPixel.Y, 0);
        for (int i = hits.Count - 1; i >= 0; i--)
        {
            var e = hits[i];
            // Besides dead or disabled graphics, skips the excluded object's subtree, so a
            // button's own label cannot take the press the button just gave up.
            if (!e.Graphic.IsAlive || !e.Graphic.IsActiveAndEnabled || e.Graphic.Transform.IsChildOf(excluded)) continue;
            if (e.Clipped && !Inside(e.Clip, windowPixel)) continue;
            if (e.Graphic.RectTransform.ContainsWorldPoint(world)) return e.Graphic;
        }
        return null;
    }

    /// <summary>
    /// Ends the press in a fixed order: Up, Click, EndDrag, then the fields are cleared. The public
    /// PressedGraphic already reads null during these callbacks, while the event data still holds
    /// the graphic and the dragging flag.
    /// </summary>
    private void ReleasePress(Graphic? top, bool allowClick)
    {
        pressActive = false;
        if (pressHandler is IPointerUpHandler && pressHandler.IsAlive) Send(pressHandler, PointerEvent.Up);
        // The release must lead to the same click handler as the press, not the same graphic:
        // pressing a button's label and releasing on its background still clicks.
        if (allowClick && clickEligible && clickHandler is IPointerClickHandler && clickHandler.IsAlive
            && ReferenceEquals(Find<IPointerClickHandler>(top?.SceneObject), clickHandler))
            Send(clickHandler, PointerEvent.Click);
        if (dragging && dragHandler is not null && dragHandler.IsAlive && dragHandler.SceneObject.GetComponent<IEndDragHandler>() is Component end)
            Send(end, PointerEvent.EndDrag);
        dragging = false;
        pointer.Dragging = false;
        pressHandler = clickHandler = dragHandler = null;
        pointer.PressedGraphic = null;
    }

    /// <summary>
    /// Climbs from the hit object through its parents and returns the first active, enabled
    /// component of type T, so a label's hit reaches the button around it. Null when start is null
    /// or nothing matches.
    /// </summary>
    private static Component? Find<T>(SceneObject? start) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            var list = t.SceneObject.Components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is T && list[i].IsActiveAndEnabled) return list[i];
        }
        return null;
    }

    private enum PointerEvent { Down, Up, Click, BeginDrag, Drag, EndDrag, Scroll }

    /// <summary>
    /// Outside strict mode a handler's exception is reported and swallowed, so the remaining
    /// callbacks and the clearing of press state still run. In strict mode it propagates to the
    /// caller.
    /// </summary>
    private void Send(Component target, PointerEvent kind)
    {
        if (runtime.StrictExceptions) { Deliver(target, kind); return; }
        try { Deliver(target, kind); }
        catch (Exception e) { runtime.ReportCallbackException(e, target, "On" + kind); }
    }

    /// <summary>
    /// The casts are unchecked, so the caller must have verified that the target implements the
    /// interface for this kind.
    /// </summary>
    private void Deliver(Component target, PointerEvent kind)
    {
        switch (kind)
        {
            case PointerEvent.Down: ((IPointerDownHandler)target).OnPointerDown(pointer); break;
            case PointerEvent.Up: ((IPointerUpHandler)target).OnPointerUp(pointer); break;
            case PointerEvent.Click: ((IPointerClickHandler)target).OnPointerClick(pointer); break;
            case PointerEvent.BeginDrag: ((IBeginDragHandler)target).OnBeginDrag(pointer); break;
            case PointerEvent.Drag: ((IDragHandler)target).OnDrag(pointer); break;
            case PointerEvent.EndDrag: ((IEndDragHandler)target).OnEndDrag(pointer); break;
            case PointerEvent.Scroll: ((IScrollHandler)target).OnScroll(pointer); break;
        }
    }

    // ---------- layout and drawing ----------

    private void LayoutAndDraw()
    {
        var list = RenderWorld.Of(runtime).UI;
        // Cleared before the walk because commands refer to circle masks by their index in this
        // same list.
        list.Clear();
        var screen = GameInput.Screen;
        list.ScreenWidth = screen.Width;
        list.ScreenHeight = screen.Height;
        hits.Clear();
        drawing = true;
        visualDelta = runtime.Time.UnscaledDeltaTime;
        WalkAll();
        drawing = false;
    }

    private void WalkAll()
    {
        var screen = GameInput.Screen;
        screenHeight = screen.Height;
        SortCanvases();
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            // A canvas below another canvas is laid out as part of the outer one.
            if (canvas.Transform.Parent?.SceneObject.GetComponentInParent<Canvas>() is not null) continue;
            canvas.Fit();
            var state = new WalkState
            {
                Alpha = 1f, Tint = Color.White, Saturation = 1f, Interactable = true, Blocks = true,
                CircleMask = -1, VisualScale = 1f, CanvasScale = canvas.ScaleFactor,
                ParentRect = canvas.GetComponent<RectTransform>()?.ParentRect ?? Rect.Zero,
            };
            Walk(canvas.Transform, state);
        }
    }

    /// <summary>
    /// Lower orders come first, so higher ones are walked later, drawn on top and hit first. The
    /// strict comparison keeps canvases of equal order as they were added: orders 0, 5, 5, 1 become
    /// 0, 1, 5, 5.
    /// </summary>
    private void SortCanvases()
    {
        // Insertion sort: stable, allocation-free, and the list is nearly always sorted already.
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && canvases[j].SortOrder > c.SortOrder) { canvases[j + 1] = canvases[j]; j--; }
            canvases[j + 1] = c;
        }
    }

    /// <summary>
    /// Visits an object, then its children, so children draw over their parent and later siblings
    /// over earlier ones. The separate loops matter: rectangle and group state must be settled
    /// before buttons and circle masks read them, and those before graphics are emitted.
    /// </summary>
    private void Walk(Transform t, WalkState s)
    {
        var obj = t.SceneObject;
        // ActiveSelf is enough, because an inactive ancestor has already stopped the walk above.
        if (!obj.ActiveSelf || !obj.IsAlive) return;
        var comps = obj.Components;
        RectTransform? rt = null;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case RectTransform r: rt = r; r.SyncWithin(s.ParentRect); break;
                case CanvasGroup g when g.Enabled:
                    // Alpha multiplies down the tree, so 0.5 inside 0.5 draws at 0.25. The two
                    // flags below can only be turned off: an inner group cannot restore what an
                    // outer one removed.
                    s.Alpha *= g.Alpha;
                    if (!g.Interactable) s.Interactable = false;
                    if (!g.BlocksRaycasts) s.Blocks = false;
                    break;
                case GridLayout grid when grid.Enabled: grid.Apply(); break;
            }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Button b when b.IsActiveAndEnabled && rt is not null:
                    // Set in both passes, so the button knows its group's state before pointer
                    // callbacks are sent.
                    b.groupAllows = s.Interactable;
                    if (drawing)
                    {
                        b.UpdateVisuals(visualDelta, s.Interactable, out var tint, out float scale, out float sat);
                        s.Tint *= tint;
                        s.Saturation = MathF.Min(s.Saturation, sat);
                        if (scale != 1f)
                        {
                            var centre = ToScreen(rt.Transform.TransformPoint(new Vector3(rt.RectWithin(s.ParentRect).Center, 0)), s);
                            // Scale about the button's drawn centre: p' = c + (p - c) * k, composed with what is above.
                            s.VisualOffset = centre * (1 - scale) + s.VisualOffset * scale;
                            s.VisualScale *= scale;
                        }
                    }
                    break;
                case SoftCircleMask m when m.Enabled && drawing:
                    // Replaces the inherited circle for this object and its descendants; circles
                    // do not combine as rectangular clips do.
                    s.CircleMask = AddCircleMask(m, rt, s);
                    break;
            }
        }
        var rect = rt is not null ? rt.RectWithin(s.ParentRect) : Rect.Zero;
        if (rt is not null)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                switch (comps[i])
                {
                    case Graphic g when g.Enabled:
                        if (drawing) Emit(g, rt, rect, s);
                        // Added whether or not Emit drew anything, so a fully transparent graphic
                        // can still take presses. A group that does not block raycasts keeps its
                        // graphics drawn but out of this list.
                        if (g.RaycastTarget && s.Blocks) hits.Add(new HitEntry { Graphic = g, Clipped = s.Clipped, Clip = s.Clip });
                        break;
                    case ParticleSystem ps when ps.Enabled && drawing:
                        EmitParticles(ps, s);
                        break;
                }
            }
            // Runs after the object's own graphics were emitted, so a RectMask clips its children
            // and not its own background.
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is RectMask mask && mask.Enabled)
                {
                    var r = ScreenBounds(rt, rect, s);
                    s.Clip = s.Clipped ? Intersect(s.Clip, r) : r;
                    s.Clipped = true;
                }
        }
        // Below an object without a RectTransform, children get an empty parent rectangle.
        s.ParentRect = rect;
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), s);
    }

    /// <summary>
    /// Flips world Y to window pixels, then applies the button scaling gathered on the way down.
    /// </summary>
    private Vector2 ToScreen(Vector3 world, in WalkState s) =>
        new Vector2(world.X, screenHeight - world.Y) * s.VisualScale + s.VisualOffset;

    /// <summary>
    /// Box around the four drawn corners, aligned to the screen. A rotated mask therefore clips to
    /// its bounding box: a 100 by 100 square turned 45 degrees gives about 141 by 141.
    /// </summary>
    private Vector4 ScreenBounds(RectTransform rt, in Rect rect, in WalkState s)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(rect, c);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var p = ToScreen(c[i], s);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return new Vector4(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    private static Vector4 Intersect(Vector4 a, Vector4 b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Z, b.X + b.Z), y1 = MathF.Min(a.Y + a.W, b.Y + b.W);
        // Areas that do not overlap give zero size instead of a negative one: X 0 to 100 against
        // 150 to 200 yields width 0.
        return new Vector4(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    private int AddCircleMask(SoftCircleMask m, RectTransform? own, in WalkState s)
    {
        var circle = m.Circle ?? own;
        // With no rectangle to take a circle from, the inherited mask stays in force.
        if (circle is null) return s.CircleMask;
        Span<Vector3> c = stackalloc Vector3[4];
        circle.GetWorldCorners(c);
        var bl = ToScreen(c[0], s);
        var tl = ToScreen(c[1], s);
        var tr = ToScreen(c[2], s);
        // Measured between drawn corners, so scale is already included: 200 by 120 pixels gives
        // radius 60. Softness is in canvas units and has to be scaled separately below.
        float radius = MathF.Min(Vector2.Distance(tl, tr), Vector2.Distance(bl, tl)) / 2;
        var centre = (bl + tr) / 2;
        return RenderWorld.Of(runtime).UI.AddCircleMask(new UICircleMask(centre, radius, m.Softness * s.CanvasScale * s.VisualScale, m.Inverted));
    }

    private void Emit(Graphic g, RectTransform rt, in Rect r, in WalkState s)
    {
        var color = g.Color * s.Tint;
        color = color with { A = color.A * s.Alpha };
        if (color.A <= 0.002f) return;
        if (r.Width <= 0 || r.Height <= 0) return;
        var m = rt.Transform.LocalToWorldMatrix;
        // Bottom-left, bottom-right and top-left corners in window pixels. Three are enough for
        // centre, size and rotation, and p1 to p3 is the diagonal whose middle is the centre.
        var p0 = ToScreen(Vector3.Transform(new Vector3(r.X, r.Y, 0), m), s);
        var p1 = ToScreen(Vector3.Transform(new Vector3(r.X + r.Width, r.Y, 0), m), s);
        var p3 = ToScreen(Vector3.Transform(new Vector3(r.X, r.Y + r.Height, 0), m), s);
        var xAxis = p1 - p0;
        var yAxis = p0 - p3;
        var size = new Vector2(xAxis.Length(), yAxis.Length());
        if (size.X < 0.01f || size.Y < 0.01f) return;
        // Pixels per local unit, with canvas, transform and button scale included: a rectangle 50
        // high drawn 100 pixels high gives 2, so a corner radius of 8 becomes 16.
        float pxPerUnit = size.Y / r.Height;
        var cmd = new UIDrawCommand
        {
            Center = (p1 + p3) / 2,
            Size = size,
            Rotation = MathF.Atan2(xAxis.Y, xAxis.X) * 180f / MathF.PI,
            Color = color,
            Saturation = s.Saturation,
            Visible = new Vector4(0, 0, 1, 1),
            Clipped = s.Clipped,
            Clip = s.Clip,
            CircleMask = s.CircleMask,
        };
        switch (g)
        {
            case Image img:
                var sprite = img.Sprite;
                if (sprite is null)
                {
                    cmd.Kind = UIDrawKind.Shape;
                    cmd.Shape = img.Ellipse ? SpriteShape.Ellipse : SpriteShape.RoundedRect;
                    cmd.CornerRadius = img.CornerRadius * pxPerUnit;
                }
                else if (sprite.Shape != SpriteShape.Texture)
                {
                    cmd.Kind = UIDrawKind.Shape;
                    cmd.Shape = sprite.Shape;
                    cmd.CornerRadius = sprite.CornerRadius * pxPerUnit;
                    cmd.Sprite = sprite;
                }
                else
                {
                    cmd.Kind = UIDrawKind.Sprite;
                    cmd.Sprite = sprite;
                    cmd.Texture = sprite.Texture;
                    if (img.Type == ImageType.Sliced) cmd.SliceBorder = sprite.Border * pxPerUnit;
                }
                // A radius beyond half the shorter side is cut to it: 30 on a 200 by 40 image
                // becomes 20, a pill shape.
                cmd.CornerRadius = MathF.Min(cmd.CornerRadius, MathF.Min(size.X, size.Y) / 2);
                if (img.Type == ImageType.Filled)
                {
                    float f = img.FillAmount;
                    if (f <= 0f) return;
                    // Visible holds left, top, right and bottom as fractions with Y down. At 0.25,
                    // horizontal shows 0 to 0.25 from the left, or 0.75 to 1 from the end;
                    // vertical fills from the bottom, 0.75 to 1, or from the top when reversed.
                    cmd.Visible = img.FillMethod == FillMethod.Horizontal
                        ? (img.FillFromEnd ? new Vector4(1 - f, 0, 1, 1) : new Vector4(0, 0, f, 1))
                        : (img.FillFromEnd ? new Vector4(0, 0, 1, f) : new Vector4(0, 1 - f, 1, 1));
                }
                break;
            case Text text:
                if (text.Value.Length == 0) return;
                cmd.Kind = UIDrawKind.Text;
                cmd.Text = text.Block;
                float scale = text.KeepsSize ? 1f : textScale;
                cmd.FontPixels = text.FontSize * scale * pxPerUnit;
                // Leaves out transform and button scale, so it holds still while a button
                // animates. Size 56 on a canvas scale of 2 gives 112 here, while a button at 0.9
                // draws the glyphs at 100.8.
                cmd.FontAtlasPixels = text.FontSize * scale * s.CanvasScale;
                // Multiplied by the label's final alpha, as is the outline's, so both fade
                // together with the text.
                cmd.ShadowColor = text.ShadowColor with { A = text.ShadowColor.A * color.A };
                cmd.ShadowOffset = new Vector2(text.ShadowOffset.X, -text.ShadowOffset.Y) * pxPerUnit;
                cmd.OutlineColor = text.OutlineColor with { A = text.OutlineColor.A * color.A };
                cmd.OutlineWidth = text.OutlineWidth * pxPerUnit;
                break;
            // Other kinds of Graphic draw nothing here but can still be raycast targets.
            default:
                return;
        }
        RenderWorld.Of(runtime).UI.Add(cmd);
    }

    private void EmitParticles(ParticleSystem ps, in WalkState s)
    {
        var list = RenderWorld.Of(runtime).UI;
        var particles = ps.Particles;
        // Particles are square, so one factor, the vertical world scale, sizes both sides.
        float scale = ps.Transform.LossyScale.Y * s.VisualScale;
        for (int i = 0; i < particles.Length; i++)
        {
            ps.Evaluate(particles[i], out float size, out var color);
            // Tint and alpha are applied as in Emit, so particles fade and colour with the groups
            // and buttons above them.
            color = color * s.Tint;
            color = color with { A = color.A * s.Alpha };
            if (color.A <= 0.002f) continue;
            float px = size * scale;
            list.Add(new UIDrawCommand
            {
                Kind = UIDrawKind.Sprite,
                Center = ToScreen(ps.WorldPosition(particles[i]), s),
                Size = new Vector2(px, px),
                Rotation = particles[i].Rotation,
                Color = color,
                Saturation = s.Saturation,
                Texture = ps.Texture,
                Visible = new Vector4(0, 0, 1, 1),
                Clipped = s.Clipped,
                Clip = s.Clip,
                CircleMask = s.CircleMask,
            });
        }
    }
}
