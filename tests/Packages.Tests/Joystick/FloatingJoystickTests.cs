/*
 * Exercises the floating joystick with simulated pointer, keys and gamepad, from raw input to
 * Direction, use flags and drawn sprites. Input set on the host is seen when the next frame runs,
 * so the tests alternate input calls with RunFrame and then assert. Some tests use a joystick
 * without a canvas of their own; others place it on a canvas with a button, a panel or a
 * restricted area to check which element gets the input. Pointer positions are in pixels with y
 * growing downwards, while Direction has y growing upwards.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using Packages.Joystick;

namespace Packages.Tests.Joystick;

public sealed class FloatingJoystickTests
{
    // The headless window is 540 × 960, half the reference size, so the 150-unit radius is 75 pixels.
    private const float RadiusPixels = 75f;

    /// <summary>
    /// The host comes first because scene objects are created in its runtime; the joystick gets no
    /// canvas from the test.
    /// </summary>
    private static (HeadlessHost Host, FloatingJoystick Stick) Make()
    {
        var host = new HeadlessHost();
        var stick = new SceneObject("Joystick").AddComponent<FloatingJoystick>();
        return (host, stick);
    }

    /// <summary>
    /// Records the direction seen at each physics step, so a test can tell whether input arrived
    /// before or after that step.
    /// </summary>
    private sealed class Steering : Component, IFixedUpdate
    {
        public FloatingJoystick Stick = null!;
        public readonly List<Vector2> Seen = new();
        public void FixedUpdate() => Seen.Add(Stick.Direction);
    }

    /// <summary>
    /// Each row is a drag in pixels and the direction expected from it. 37.5 of 75 pixels gives
    /// 0.5, and -300 is cut to -1. The drag (45, 60) is exactly 75 long and gives (0.6, -0.8), with
    /// y flipped because the screen's y points down.
    /// </summary>
    [Theory]
    [InlineData(37.5f, 0f, 0.5f, 0f)]
    [InlineData(0f, -75f, 0f, 1f)]
    [InlineData(-300f, 0f, -1f, 0f)]
    [InlineData(45f, 60f, 0.6f, -0.8f)]
    public void Dragging_from_where_the_press_began_steers_up_to_full_deflection(float dx, float dy, float x, float y)
    {
        var (host, stick) = Make();
        var start = new Vector2(300, 500);
        host.PointerDown(start);
        host.RunFrame();
        // The press alone puts the joystick in use, but without a drag the direction is still
        // zero.
        Assert.True(stick.IsInUse);
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.Equal(start, stick.BackgroundPosition);

        host.PointerMove(start + new Vector2(dx, dy));
        host.RunFrame();
        Assert.Equal(x, stick.Direction.X, 4);
        Assert.Equal(y, stick.Direction.Y, 4);
        // The knob stays within the radius even for the 300-pixel drag; the small allowance is for
        // float rounding.
        Assert.True(Vector2.Distance(stick.HandlePosition, start) <= RadiusPixels + 1e-3f);

        host.PointerUp();
        host.RunFrame();
        Assert.False(stick.IsInUse);
        Assert.False(stick.IsTouched);
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    [Fact]
    public void A_small_deflection_inside_the_dead_zone_steers_nothing_but_the_joystick_is_in_use()
    {
        var (host, stick) = Make();
        stick.DeadZone = 0.2f;
        host.PointerDown(new Vector2(200, 200));
        host.RunFrame();
        host.PointerMove(new Vector2(200 + 0.19f * RadiusPixels, 200));
        host.RunFrame();
        Assert.True(stick.IsInUse);
        Assert.Equal(Vector2.Zero, stick.Direction);
        host.PointerMove(new Vector2(200 + 0.21f * RadiusPixels, 200));
        host.RunFrame();
        // Past the dead zone the deflection is passed on as it is: 0.21 stays 0.21 and is not
        // rescaled to start from zero.
        Assert.Equal(0.21f, stick.Direction.X, 3);
    }

    /// <summary>A game canvas with the joystick as its first child and a button above it in the lower left corner.</summary>
    private static (HeadlessHost Host, FloatingJoystick Stick, Func<int> Clicks, RectTransform Button) WithButton()
    {
        var host = new HeadlessHost();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var stick = new SceneObject("Joystick", canvas.Transform).AddComponent<FloatingJoystick>();
        var buttonObject = new SceneObject("Shop Button", canvas.Transform);
        var rect = buttonObject.AddComponent<RectTransform>();
        // Anchors and pivot at zero pin the button to the lower left corner, as y grows upwards in
        // anchor space.
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(300, 200);
        buttonObject.AddComponent<Image>();
        int clicks = 0;
        buttonObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        // A frame is run so that callers read the button's ScreenRect after the UI has been
        // processed once.
        host.RunFrame();
        // The count goes out as a function because a plain int in the tuple would be a copy stuck
        // at 0.
        return (host, stick, () => clicks, rect);
    }

    [Fact]
    public void A_press_on_a_button_clicks_it_and_never_starts_the_joystick_but_a_press_elsewhere_does()
    {
        var (host, stick, clicks, button) = WithButton();
        var onButton = button.ScreenRect.Center;
        host.PointerDown(onButton);
        host.RunFrame();
        // Dragging while the button holds the press must not hand the gesture to the joystick.
        host.PointerMove(onButton + new Vector2(60, 0));
        host.RunFrame();
        Assert.False(stick.IsInUse);
        Assert.Equal(Vector2.Zero, stick.Direction);
        // The pointer returns to the button before release, so press and release both land on it
        // and count as one click.
        host.PointerMove(onButton);
        host.PointerUp();
        host.RunFrame();
        Assert.Equal(1, clicks());

        var elsewhere = new Vector2(300, 300);
        host.PointerDown(elsewhere);
        host.RunFrame();
        Assert.True(stick.IsTouched);
        Assert.Equal(elsewhere, stick.BackgroundPosition);
        host.PointerMove(elsewhere + new Vector2(RadiusPixels, 0));
        host.RunFrame();
        Assert.Equal(Vector2.UnitX, stick.Direction);
        host.PointerUp();
        host.RunFrame();
        Assert.False(stick.IsInUse);
        // The press elsewhere steered the joystick and left the click count alone.
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void A_press_outside_a_sized_area_never_starts_the_joystick()
    {
        var host = new HeadlessHost();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var stick = new SceneObject("Joystick", canvas.Transform).AddComponent<FloatingJoystick>();
        // Anchors count from the bottom and pointer positions from the top, so in the 960-pixel
        // window this area covers y from 480 to 960.
        stick.Area.AnchorMin = new Vector2(0, 0);
        stick.Area.AnchorMax = new Vector2(1, 0.5f); // the lower half of the window
        host.PointerDown(new Vector2(270, 100));
        host.RunFrame();
        // The press began at y = 100, outside the area. Moving to y = 700, inside it, does not
        // start the joystick, because the starting point decides.
        host.PointerMove(new Vector2(400, 700));
        host.RunFrame();
        Assert.False(stick.IsInUse);
        host.PointerUp();
        host.RunFrame();
        host.PointerDown(new Vector2(270, 800));
        host.RunFrame();
        Assert.True(stick.IsInUse);
    }

    [Fact]
    public void The_ring_and_knob_appear_where_the_press_began_follow_the_drag_and_fade_after_release()
    {
        var (host, stick) = Make();
        host.RunFrame();
        // At rest the sprites are not drawn at all, rather than drawn fully transparent.
        Assert.Equal(0f, stick.Visibility);
        Assert.Equal(0, Draws(host, JoystickSprites.Ring));

        var start = new Vector2(200, 600);
        host.PointerDown(start);
        // Ten frames are enough for the fade-in to reach full visibility.
        host.RunFrames(10);
        Assert.Equal(1f, stick.Visibility);
        Assert.Equal((1, 1), (Draws(host, JoystickSprites.Ring), Draws(host, JoystickSprites.Knob)));
        Assert.Equal(start.X, stick.Background!.RectTransform.ScreenRect.Center.X, 2);
        Assert.Equal(start.Y, stick.Background.RectTransform.ScreenRect.Center.Y, 2);
        // The ring is drawn wider than the travel of the knob: 2.3 × 75 = 172.5 pixels.
        Assert.Equal(2.3f * RadiusPixels, stick.Background.RectTransform.ScreenRect.Width, 2);

        host.PointerMove(start + new Vector2(0, -500)); // far up: the knob stops at the rim
        host.RunFrame();
        var knob = stick.Handle!.RectTransform.ScreenRect.Center;
        Assert.Equal(start.X, knob.X, 2);
        Assert.Equal(start.Y - RadiusPixels, knob.Y, 2);

        host.PointerUp();
        host.RunFrame();
        // One frame after release the fade has begun but not ended, hence a range instead of an
        // exact value.
        Assert.InRange(stick.Visibility, 0.01f, 0.99f);
        host.RunFor(0.3);
        Assert.Equal(0f, stick.Visibility);
        Assert.Equal(0, Draws(host, JoystickSprites.Knob));
    }

    /// <summary>
    /// Counts the UI draw commands that use the sprite, which shows what is really drawn and not
    /// just what the joystick reports.
    /// </summary>
    private static int Draws(HeadlessHost host, Sprite sprite)
    {
        int n = 0;
        foreach (var c in RenderWorld.Of(host.Runtime).UI.Commands)
            if (c.Sprite == sprite) n++;
        return n;
    }

    /// <summary>
    /// Two keys at right angles are normalised to length 1, so each axis gets 1/√2 ≈ 0.70711.
    /// Opposite keys cancel to zero but still count as use.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.D }, 1f, 0f)]
    [InlineData(new[] { Key.Left }, -1f, 0f)]
    [InlineData(new[] { Key.W }, 0f, 1f)]
    [InlineData(new[] { Key.Down }, 0f, -1f)]
    [InlineData(new[] { Key.W, Key.D }, 0.70711f, 0.70711f)]
    [InlineData(new[] { Key.A, Key.D }, 0f, 0f)]
    public void Keys_steer_the_same_direction_and_count_as_use_while_held(Key[] keys, float x, float y)
    {
        var (host, stick) = Make();
        foreach (var k in keys) host.KeyDown(k);
        host.RunFrame();
        Assert.True(stick.IsInUse);
        Assert.Equal(x, stick.Direction.X, 4);
        Assert.Equal(y, stick.Direction.Y, 4);
        foreach (var k in keys) host.KeyUp(k);
        host.RunFrame();
        Assert.False(stick.IsInUse);
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    [Fact]
    public void The_gamepad_stick_steers_beyond_the_dead_zone()
    {
        var (host, stick) = Make();
        // A tilt of 0.05 lies within the default dead zone and, unlike a touch, does not even
        // count as use.
        host.Input.SetGamepad(true, new Vector2(0.05f, 0f));
        host.RunFrame();
        Assert.False(stick.IsInUse);
        host.Input.SetGamepad(true, new Vector2(0.6f, 0.8f));
        host.RunFrame();
        Assert.True(stick.IsInUse);
        Assert.Equal(new Vector2(0.6f, 0.8f), stick.Direction);
    }

    [Fact]
    public void Keys_do_not_steer_while_a_panel_covers_the_joystick_area()
    {
        var (host, stick, _, _) = WithButton();
        // Added last under the same canvas and stretched over it, the panel lies in front of the
        // joystick.
        var panel = new SceneObject("Shop Panel", stick.Transform.Parent);
        var rect = panel.AddComponent<RectTransform>();
        rect.Stretch();
        panel.AddComponent<Image>();
        host.KeyDown(Key.Right);
        host.RunFrame();
        Assert.False(stick.IsInUse);

        // The key is still held, so steering starts in the next frame without a new press.
        panel.SetActive(false);
        host.RunFrame();
        Assert.True(stick.IsInUse);
        Assert.Equal(Vector2.UnitX, stick.Direction);
    }

    [Fact]
    public void The_physics_steps_of_the_press_frame_already_see_the_joystick()
    {
        // With frames of 0.02 s each frame runs one physics step, so two frames leave two entries
        // in Seen.
        var host = new HeadlessHost(frameTime: 0.02);
        var stick = new SceneObject("Joystick").AddComponent<FloatingJoystick>();
        var steering = new SceneObject("Cable").AddComponent<Steering>();
        steering.Stick = stick;
        host.RunFrame();
        host.KeyDown(Key.Right);
        host.RunFrame();
        // The second step already sees the key pressed just before its frame, so the joystick must
        // read input ahead of FixedUpdate.
        Assert.Equal(new[] { Vector2.Zero, Vector2.UnitX }, steering.Seen);
        // Deactivating ends the use at once, with no frame in between and the key still down.
        stick.SceneObject.SetActive(false);
        Assert.False(stick.IsInUse);
    }
}
