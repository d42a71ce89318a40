/*
 * Runs the typed tweens for colours, alphas, anchored positions and rigid bodies in a headless
 * host and reads their targets back. Each test makes its host first, then builds the targets,
 * starts the tweens and steps time by hand. With 0.25 s frames, two frames are the midpoint of a
 * one-second tween and four are its end, so values can be compared almost exactly. The body tests
 * use 0.02 s frames and allow for the lag of the physics step. Several tests also change or
 * destroy the target while the tween runs, to pin down what a tween may overwrite and how it ends.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Packages.Tweening;

namespace Packages.Tests.Tweening;

public sealed class TypedTweenTests
{
    /// <summary>
    /// The two colours differ in all four channels and their midpoint is (0.5, 0.75, 0.5, 0.75), so
    /// a channel left out of the blend shows at half time.
    /// </summary>
    private static readonly Color Start = new(1f, 0.5f, 0f, 1f);
    private static readonly Color End = new(0f, 1f, 1f, 0.5f);

    /// <summary>
    /// Each call builds its own canvas, so two rectangles from here never share a parent. Tests add
    /// graphics through the SceneObject of the returned rectangle.
    /// </summary>
    private static RectTransform UiObject(string name)
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        return new SceneObject(name, canvas.Transform).AddComponent<RectTransform>();
    }

    [Fact]
    public void Colour_tweens_of_materials_images_and_texts_blend_every_channel_to_the_end()
    {
        var host = new HeadlessHost(frameTime: 0.25);
        var material = new Material("Socket", Start);
        var image = UiObject("Image").SceneObject.AddComponent<Image>();
        var text = UiObject("Text").SceneObject.AddComponent<Text>();
        image.Color = text.Color = Start;
        // Linear easing makes progress equal to elapsed time over duration; the halfway comparison
        // below depends on it.
        material.TweenColor(End, 1f).SetEase(Ease.Linear);
        image.TweenColor(End, 1f).SetEase(Ease.Linear);
        text.TweenColor(End, 1f).SetEase(Ease.Linear);

        host.RunFrames(2);
        var half = Color.Lerp(Start, End, 0.5f);
        Assert.Equal(half, material.Color);
        Assert.Equal(half, image.Color);
        Assert.Equal(half, text.Color);
        host.RunFrames(2);
        Assert.Equal((End, End, End), (material.Color, image.Color, text.Color));
        // Finished tweens must also leave the active set, not merely stop at their end values.
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Fades_change_only_the_alpha_and_keep_colour_changes_made_while_they_run()
    {
        var host = new HeadlessHost(frameTime: 0.25);
        var material = new Material("Glass", Start);
        var image = UiObject("Fade Image").SceneObject.AddComponent<Image>();
        image.Color = Start;
        var group = image.SceneObject.AddComponent<CanvasGroup>();
        material.TweenFade(0f, 1f).SetEase(Ease.Linear);
        image.TweenFade(0f, 1f).SetEase(Ease.Linear);
        group.TweenFade(0.2f, 1f).SetEase(Ease.Linear);

        host.RunFrames(2);
        Assert.Equal(Start with { A = 0.5f }, material.Color);
        // The group's starting alpha is not set here. Half way to 0.2 it reads 0.6, which means it
        // started from 1: (1 + 0.2) / 2.
        Assert.Equal(0.6f, group.Alpha, 5);
        // Red, green and blue are replaced while the current alpha is carried over. A fade that
        // wrote back a whole colour remembered from its start would undo this, and the final
        // comparisons would fail.
        image.Color = Color.Red with { A = image.Color.A };
        material.Color = Color.Blue with { A = material.Color.A };
        host.RunFrames(2);
        Assert.Equal(Color.Red with { A = 0f }, image.Color);
        Assert.Equal(Color.Blue with { A = 0f }, material.Color);
        Assert.Equal(0.2f, group.Alpha, 5);
    }

    [Fact]
    public void Anchor_position_tweens_move_the_rectangle_and_one_axis_leaves_the_other_alone()
    {
        var host = new HeadlessHost(frameTime: 0.25);
        var panel = UiObject("Panel");
        panel.AnchoredPosition = new Vector2(0, -1200);
        var square = UiObject("Square");
        square.AnchoredPosition = new Vector2(10, 20);
        panel.TweenAnchorPos(Vector2.Zero, 1f).SetEase(Ease.Linear);
        square.TweenAnchorPosX(110, 1f).SetEase(Ease.Linear);

        host.RunFrames(2);
        // Half way from -1200 to 0.
        Assert.Equal(new Vector2(0, -600), panel.AnchoredPosition);
        // Y changes while the X tween is running. The tween has to read the current position and
        // replace X alone, so the end is (110, 70) and not (110, 20).
        square.AnchoredPosition = square.AnchoredPosition with { Y = 70 };
        host.RunFrames(2);
        Assert.Equal(Vector2.Zero, panel.AnchoredPosition);
        Assert.Equal(new Vector2(110, 70), square.AnchoredPosition);
        // Ties the two coordinate systems together: local Y is anchored Y plus the centre of the
        // parent rectangle.
        Assert.Equal(panel.Transform.LocalPosition.Y, panel.AnchoredPosition.Y + panel.ParentRect.Center.Y, 3);
    }

    /// <summary>
    /// A kinematic body moves only when told to, so contacts do not slow it. The box is 0.4 deep
    /// along Z, which puts its front face 0.2 ahead of the body's position.
    /// </summary>
    private static Rigidbody KinematicBar(Vector3 position)
    {
        var bar = new SceneObject("Hammer");
        bar.Transform.Position = position;
        var body = bar.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        bar.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 0.4f);
        return body;
    }

    [Fact]
    public void A_body_move_goes_through_the_physics_steps_and_pushes_what_is_in_its_way()
    {
        var host = new HeadlessHost(frameTime: 0.02);
        Physics.Gravity = Vector3.Zero;
        var plug = KinematicBar(new Vector3(0, 0, -2));
        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(0, 0, 1);
        var ballBody = ball.AddComponent<Rigidbody>();
        ball.AddComponent<SphereCollider>().Radius = 0.3f;
        bool done = false;
        plug.TweenMove(new Vector3(0, 0, 2), 0.4f).SetEase(Ease.Linear).OnComplete(() => done = true);

        host.RunFor(0.2);
        // Four units in 0.4 s is 0.2 per 0.02 s frame. After 0.2 s the ideal Z is 0, and the range
        // lets the body trail by one step but hardly lead.
        Assert.InRange(plug.Transform.Position.Z, -0.25f, 0.05f);
        // The total of 0.45 s runs past the 0.4 s duration, leaving frames for the last move to
        // reach the body.
        host.RunFor(0.25);
        Assert.True(done);
        Assert.Equal(2f, plug.Position.Z, 3);
        // With the front face at 2.2 and a radius of 0.3, a ball just touching the bar has its
        // centre at 2.5. The 2.3 limit tolerates some overlap but rules out a ball left at 1.
        Assert.True(ballBody.Position.Z > 2.3f, $"the ball was not pushed ahead: {ballBody.Position}");
    }

    [Fact]
    public void An_endless_body_turn_beyond_360_makes_whole_turns_and_is_killed_through_its_body()
    {
        var host = new HeadlessHost(frameTime: 0.02);
        var hammer = KinematicBar(new Vector3(0, 1, 0));
        // A turn of 360° ends in the orientation it started from, so a mode that took the shortest
        // way would not move at all.
        hammer.TweenRotate(new Vector3(0, 360, 0), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1);

        // At 360° per second, 1.25 s is 450°, which is one whole loop and 90° more.
        host.RunFor(1.25);
        AssertTurnedAboutY(90f, hammer.Transform.Rotation);
        host.RunFor(0.25);
        AssertTurnedAboutY(180f, hammer.Transform.Rotation);

        Assert.Equal(1, hammer.KillTweens());
        host.RunFrame(); // the last move asked for is still carried out in the next step
        var held = hammer.Transform.Rotation;
        // Half a second would add 180° if the tween were still alive.
        host.RunFor(0.5);
        Assert.Equal(held, hammer.Transform.Rotation);
    }

    private static void AssertTurnedAboutY(float degrees, Quaternion actual)
    {
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
        // One step of lag at most: 0.02 s of a 360°-per-second turn.
        Assert.True(Quat.Angle(expected, actual) < 7.3f, $"expected {degrees}° about Y, off by {Quat.Angle(expected, actual)}°");
    }

    public static TheoryData<string> Targets => new() { "image", "text", "rect", "group", "body" };

    [Theory]
    [MemberData(nameof(Targets))]
    public void A_tween_whose_target_is_destroyed_ends_quietly(string kind)
    {
        var host = new HeadlessHost(frameTime: 0.1);
        var rect = UiObject("Target");
        // Only the "body" case gets a body; the rectangle is made in every case but is the target
        // in the other four.
        Rigidbody? body = kind == "body" ? KinematicBar(Vector3.Zero) : null;
        var tween = kind switch
        {
            "image" => rect.SceneObject.AddComponent<Image>().TweenFade(0f, 1f),
            "text" => rect.SceneObject.AddComponent<Text>().TweenColor(Color.Red, 1f),
            "rect" => rect.TweenAnchorPosY(300f, 1f),
            "group" => rect.SceneObject.AddComponent<CanvasGroup>().TweenFade(0f, 1f),
            _ => body!.TweenMove(Vector3.One, 1f),
        };
        // The body case runs two tweens on one target, and both must end with it. The other cases
        // use Tween.None, which has to read as inactive below.
        var turn = body?.TweenRotate(new Vector3(0, 90, 0), 1f) ?? Tween.None;
        bool completed = false;
        tween.OnComplete(() => completed = true);
        // Three frames are 0.3 s of a one-second tween, so the target goes away in mid-run.
        host.RunFrames(3);

        // The cast gives ?? a common type, since Rigidbody and RectTransform do not convert to
        // each other.
        SceneObject.Destroy(((Component?)body ?? rect).SceneObject);
        host.RunFrames(3); // strict host: any exception from the tween fails the test
        Assert.False(tween.IsActive);
        Assert.False(turn.IsActive);
        // Losing the target ends a tween without counting as completion, so its callback must stay
        // silent.
        Assert.False(completed);
        Assert.Equal(0, Tweens.ActiveCount);
    }
}
