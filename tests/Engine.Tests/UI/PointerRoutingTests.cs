/*
 * Checks which element receives a press, drag or click when several lie under the pointer. Each
 * test stacks buttons, images or handlers on a canvas, runs one frame to lay them out, then sends
 * pointer input through the host and counts what arrived. Tap is a complete click, whereas
 * PointerDown, PointerMove and PointerUp are each followed by RunFrame, which delivers them. Later
 * siblings and canvases with a higher sort order lie on top, so the order of creation in a test is
 * part of its meaning.
 */
using Engine.Hosting;
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class PointerRoutingTests
{
    /// <summary>A full-screen invisible raycast target, as the floating joystick's area.</summary>
    private sealed class PressRecorder : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler
    {
        public int Downs, Ups, Drags;
        public void OnPointerDown(PointerEventData e) => Downs++;
        public void OnPointerUp(PointerEventData e) => Ups++;
        public void OnDrag(PointerEventData e) => Drags++;
    }

    /// <summary>
    /// The area spans the whole canvas: its anchors run from corner to corner with no extra size.
    /// Tests create it first so that later siblings lie above it.
    /// </summary>
    private static PressRecorder JoystickArea(SceneObject canvas)
    {
        var area = UITestScene.Rect(canvas, "Joystick Area", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // The image is what makes the area a target for presses; its clear colour hides it but
        // does not stop the hits.
        area.SceneObject.AddComponent<Image>().Color = Color.Clear;
        return area.SceneObject.AddComponent<PressRecorder>();
    }

    [Fact]
    public void Topmost_button_takes_the_click_and_nothing_below_hears_it()
    {
        var host = UITestScene.Host();
        var root = UITestScene.Canvas();
        var joystick = JoystickArea(root);
        int lower = 0, upper = 0;
        // Both buttons share a centre, so the tap below falls inside the two of them and stacking
        // alone decides. The larger one is made first and therefore lies underneath.
        var below = UITestScene.Button(root, "Below", Vector2.Zero, new Vector2(400, 400), () => lower++);
        UITestScene.Button(root, "Above", Vector2.Zero, new Vector2(200, 200), () => upper++);
        host.RunFrame();

        host.Tap(UITestScene.Centre(below.GetComponent<RectTransform>()!));

        Assert.Equal((1, 0), (upper, lower));
        Assert.Equal(0, joystick.Downs);
    }

    [Fact]
    public void Higher_sort_order_canvas_is_hit_first_whatever_the_creation_order()
    {
        var host = UITestScene.Host();
        // The overlay is created first, so if creation order decided, the game canvas would be on
        // top and take the click.
        var overlay = UITestScene.Canvas(sortOrder: 10);
        var game = UITestScene.Canvas(sortOrder: 0);
        int overlayClicks = 0, gameClicks = 0;
        UITestScene.Button(overlay, "Overlay", Vector2.Zero, new Vector2(300, 300), () => overlayClicks++);
        var under = UITestScene.Button(game, "Game", Vector2.Zero, new Vector2(300, 300), () => gameClicks++);
        host.RunFrame();

        host.Tap(UITestScene.Centre(under.GetComponent<RectTransform>()!));

        Assert.Equal((1, 0), (overlayClicks, gameClicks));
    }

    [Fact]
    public void Non_interactable_button_ignores_the_click_but_still_covers_what_is_under_it()
    {
        var host = UITestScene.Host();
        var root = UITestScene.Canvas();
        var joystick = JoystickArea(root);
        int clicks = 0;
        var button = UITestScene.Button(root, "Shop", Vector2.Zero, new Vector2(300, 150), () => clicks++);
        button.Interactable = false;
        host.RunFrame();

        host.Tap(UITestScene.Centre(button.GetComponent<RectTransform>()!));
        Assert.Equal(0, clicks);
        // The disabled button still swallows the press; if it let the press through, a tap on a
        // greyed-out button would move the joystick.
        Assert.Equal(0, joystick.Downs);

        button.Interactable = true;
        host.Tap(UITestScene.Centre(button.GetComponent<RectTransform>()!));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Press_that_no_button_takes_reaches_the_joystick_area_in_the_same_frame()
    {
        var host = UITestScene.Host();
        var root = UITestScene.Canvas();
        var joystick = JoystickArea(root);
        UITestScene.Button(root, "Button", new Vector2(0, 600), new Vector2(200, 100), () => { });
        // The probe copies the press count during Update. Seeing 1 there proves that the press was
        // delivered before Update ran in the same frame, so game code can react without a frame of
        // delay.
        var probe = new SceneObject("Probe").AddComponent<DownsAtUpdate>();
        probe.Target = joystick;

        // This point misses the button, so the press goes on to the area beneath it.
        host.PointerDown(new Vector2(270, 700));
        host.RunFrame();

        Assert.Equal(1, joystick.Downs);
        Assert.Equal(1, probe.Seen);
        host.PointerMove(new Vector2(300, 650));
        host.RunFrame();
        Assert.Equal(1, joystick.Drags);
        host.PointerUp();
        host.RunFrame();
        Assert.Equal(1, joystick.Ups);
    }

    [Fact]
    public void Canvas_group_that_does_not_block_lets_presses_through()
    {
        var host = UITestScene.Host();
        var root = UITestScene.Canvas();
        int clicks = 0;
        UITestScene.Button(root, "Under", Vector2.Zero, new Vector2(400, 400), () => clicks++);
        // The cover fills the canvas and is made after the button, so its image takes the first
        // tap.
        var cover = UITestScene.Rect(root, "Fade", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        cover.SceneObject.AddComponent<Image>();
        var group = cover.SceneObject.AddComponent<CanvasGroup>();
        host.RunFrame();

        host.Tap(new Vector2(270, 480));
        Assert.Equal(0, clicks);
        // With blocking off, the group's image is passed over in hit testing though it is still
        // there, and the same tap now reaches the button.
        group.BlocksRaycasts = false;
        host.Tap(new Vector2(270, 480));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Dragging_a_scroll_view_scrolls_and_cancels_the_click_on_the_button_under_the_finger()
    {
        var host = UITestScene.Host(1080, 1920);
        var root = UITestScene.Canvas();
        // At 1080 x 1920 the scale is 1, so units equal pixels and the viewport covers y 560 to
        // 1360.
        var viewport = UITestScene.Rect(root, "Scroll", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(1000, 800));
        viewport.SceneObject.AddComponent<Image>();
        viewport.SceneObject.AddComponent<RectMask>();
        var scroll = viewport.SceneObject.AddComponent<ScrollView>();
        // The content hangs from the viewport's top edge and stretches to its width. Its height of
        // 100 is a starting value that the grid replaces.
        var content = UITestScene.Rect(viewport.SceneObject, "Content", new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 100), pivot: new Vector2(0.5f, 1));
        var grid = content.SceneObject.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(300, 300);
        grid.Columns = 3;
        scroll.Content = content;
        int clicks = 0;
        for (int i = 0; i < 12; i++)
        {
            var cell = UITestScene.Rect(content.SceneObject, "Item " + i, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, Vector2.One);
            cell.SceneObject.AddComponent<Image>();
            // All items raise one shared counter, so the test need not know which of them is under
            // the finger.
            cell.SceneObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        }
        host.RunFrame();
        // A tap without movement must still click the item, which shows that the scroll view does
        // not take every press for itself.
        host.Tap(new Vector2(540, 960));
        Assert.Equal(1, clicks);

        host.PointerDown(new Vector2(540, 1200));
        host.RunFrame();
        for (int i = 1; i <= 10; i++)
        {
            // The finger moves up 40 pixels per frame for ten frames, from 1200 to 800. Small
            // steps with a frame after each make it a drag in progress and not one jump.
            host.PointerMove(new Vector2(540, 1200 - i * 40));
            host.RunFrame();
        }
        host.PointerUp();
        host.RunFrame();

        // The count is still 1 from the earlier tap: the release ends a drag, so the item pressed
        // at the start gets no click.
        Assert.Equal(1, clicks);
        // Of the 400 pixels travelled, more than 300 must reach the content, so a little may be
        // lost on the way.
        Assert.True(content.AnchoredPosition.Y > 300, $"content moved only to {content.AnchoredPosition.Y}");

        // The content springs back inside its range after flinging past the end.
        host.RunFor(3);
        // The scroll range is what does not fit in the viewport. Four rows of 300 are 1200 high,
        // which less 800 leaves 400 before any spacing. The height is read here, after the grid
        // has set it.
        float range = content.Size.Y - viewport.Size.Y;
        Assert.InRange(content.AnchoredPosition.Y, 0, range + 0.5f);
    }

    [Fact]
    public void Clicks_reach_the_listeners_bound_to_a_copy_not_the_template()
    {
        var host = UITestScene.Host();
        var root = UITestScene.Canvas();
        var template = UITestScene.Rect(root, "Template", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 0), new Vector2(200, 200));
        template.SceneObject.AddComponent<Image>();
        var counter = template.SceneObject.AddComponent<ClickCounter>();
        // The listener is stored as a component and a method name, so copying the template can
        // point it at the copy's own counter.
        template.SceneObject.AddComponent<Button>().OnClick.AddPersistentListener(counter, nameof(ClickCounter.Count));
        var copy = SceneObject.Instantiate(template.SceneObject, root.Transform);
        // The copy moves 500 units up, clear of the 200-high template, so the tap can hit just one
        // of them.
        copy.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, 500);
        host.RunFrame();

        host.Tap(UITestScene.Centre(copy.GetComponent<RectTransform>()!));

        Assert.Equal(1, copy.GetComponent<ClickCounter>()!.Clicks);
        // If the copy had kept the template's target, this counter would read 1 and the copy's 0.
        Assert.Equal(0, counter.Clicks);
    }

    private sealed class DownsAtUpdate : Component, IUpdate
    {
        public PressRecorder? Target;
        /// <summary>
        /// Starting at -1 tells an Update that never ran from one that saw no presses.
        /// </summary>
        public int Seen = -1;
        public void Update() => Seen = Target!.Downs;
    }

    private sealed class ClickCounter : Component
    {
        public int Clicks;
        /// <summary>
        /// The listener finds this method by name; the test passes it with nameof, so a rename
        /// stays in step.
        /// </summary>
        public void Count() => Clicks++;
    }
}
