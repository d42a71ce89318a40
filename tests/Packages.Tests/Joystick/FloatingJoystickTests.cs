using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Packages.Joystick;

namespace Packages.Tests.Joystick;

public sealed class FloatingJoystickTests
{
    // The headless window is 540 × 960, half the reference size, so the 150-unit radius is 75 pixels.
    private const float RadiusPixels = 75f;

    private static (HeadlessHost Host, FloatingJoystick Stick) Make()
    {
        var host = new HeadlessHost();
        var stick = new SceneObject("Joystick").AddComponent<FloatingJoystick>();
        return (host, stick);
    }

    private sealed class Steering : Component, IFixedUpdate
    {
        public FloatingJoystick Stick = null!;
        public readonly List<Vector2> Seen = new();
        public void FixedUpdate() => Seen.Add(Stick.Direction);
    }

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
        Assert.True(stick.IsInUse);
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.Equal(start, stick.BackgroundPosition);

        host.PointerMove(start + new Vector2(dx, dy));
        host.RunFrame();
        Assert.Equal(x, stick.Direction.X, 4);
        Assert.Equal(y, stick.Direction.Y, 4);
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
        Assert.Equal(0.21f, stick.Direction.X, 3);
    }

    [Fact]
    public void A_press_outside_the_area_or_taken_by_a_button_never_starts_the_joystick()
    {
        var (host, stick) = Make();
        stick.Area = (new Vector2(0, 0.5f), new Vector2(1, 1));
        host.PointerDown(new Vector2(270, 100));
        host.RunFrame();
        host.PointerMove(new Vector2(400, 700));
        host.RunFrame();
        Assert.False(stick.IsInUse);
        host.PointerUp();
        host.RunFrame();

        stick.PressTakenAbove = p => p.X < 100;
        host.PointerDown(new Vector2(50, 800));
        host.RunFrame();
        Assert.False(stick.IsInUse);
        host.PointerUp();
        host.RunFrame();
        host.PointerDown(new Vector2(300, 800));
        host.RunFrame();
        Assert.True(stick.IsInUse);
    }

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
        host.Input.SetGamepad(true, new Vector2(0.05f, 0f));
        host.RunFrame();
        Assert.False(stick.IsInUse);
        host.Input.SetGamepad(true, new Vector2(0.6f, 0.8f));
        host.RunFrame();
        Assert.True(stick.IsInUse);
        Assert.Equal(new Vector2(0.6f, 0.8f), stick.Direction);
    }

    [Fact]
    public void The_physics_steps_of_the_press_frame_already_see_the_joystick()
    {
        var host = new HeadlessHost(frameTime: 0.02);
        var stick = new SceneObject("Joystick").AddComponent<FloatingJoystick>();
        var steering = new SceneObject("Cable").AddComponent<Steering>();
        steering.Stick = stick;
        host.RunFrame();
        host.KeyDown(Key.Right);
        host.RunFrame();
        Assert.Equal(new[] { Vector2.Zero, Vector2.UnitX }, steering.Seen);
        stick.SceneObject.SetActive(false);
        Assert.False(stick.IsInUse);
    }
}
