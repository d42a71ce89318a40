/*
 * Checks the tweens that act on a Transform: punches, single-axis moves, From, relative moves,
 * rotations and snapping. Each test sets a starting pose, starts a tween and compares the pose
 * after a known number of fixed frames. Linear easing is used where values in mid-course are
 * checked, so that they are plain fractions of the way.
 */
using System.Numerics;
using Engine.Hosting;
using Packages.Tweening;

namespace Packages.Tests.Tweening;

public sealed class TransformTweenTests
{
    /// <summary>
    /// With elasticity 1 the scale must also swing below its start, to 0.85 or less; with 0 it must
    /// never go below 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.85f)]
    [InlineData(0f, 1f)]
    public void A_punch_swings_out_and_returns_exactly_to_its_start(float elasticity, float lowestAtMost)
    {
        var host = new HeadlessHost(frameTime: 1.0 / 120);
        var socket = new SceneObject("Socket").Transform;
        socket.LocalScale = new Vector3(1f, 2f, 1f);
        var tween = socket.TweenPunchScale(new Vector3(0.4f, 0, 0), 0.5f, vibrato: 3, elasticity).SetEase(Ease.InOutSine);
        float highest = float.MinValue, lowest = float.MaxValue;
        // Runs until the tween ends by itself, so a punch that never ended would hang here. The
        // time check at the end confirms that it took 0.5 seconds.
        while (tween.IsActive)
        {
            host.RunFrame();
            highest = MathF.Max(highest, socket.LocalScale.X);
            lowest = MathF.Min(lowest, socket.LocalScale.X);
        }
        // The peak is 1 + 0.4 = 1.4. Frames may fall just beside it, hence the lower bound of
        // 1.38, and the small excess above allows for rounding.
        Assert.InRange(highest, 1.38f, 1.4001f);
        Assert.InRange(lowest, lowestAtMost - 1f, lowestAtMost);
        if (elasticity == 0f) Assert.Equal(1f, lowest);
        // Compared without tolerance, because an error left by each punch would add up over
        // repeated ones.
        Assert.Equal(new Vector3(1f, 2f, 1f), socket.LocalScale);
        Assert.Equal(0.5f, host.Runtime.Time.Time, 2);
    }

    [Fact]
    public void One_axis_moves_leave_the_other_axes_to_whoever_else_moves_them()
    {
        var host = new HeadlessHost(frameTime: 0.25);
        var panel = new SceneObject("Panel").Transform;
        panel.LocalPosition = new Vector3(3, 5, 7);
        panel.TweenLocalMoveY(1f, 1f).SetEase(Ease.Linear);
        host.RunFrame();
        // Another writer changes X while the Y tween runs. The tween must write back only Y, or
        // this 9 would be overwritten by the X value of 3 it began with.
        panel.LocalPosition = panel.LocalPosition with { X = 9 };
        host.RunFrames(3);
        Assert.Equal(new Vector3(9, 1, 7), panel.LocalPosition);
    }

    [Fact]
    public void From_jumps_to_the_given_value_now_and_plays_back_to_the_current_one()
    {
        var host = new HeadlessHost(frameTime: 0.25);
        var panel = new SceneObject("Panel").Transform;
        panel.LocalPosition = new Vector3(0, 100, 0);
        panel.TweenLocalMoveY(100f - 1700f, 1f).SetEase(Ease.Linear).From();
        // No frame has run: From itself moves the panel to 100 - 1700 = -1600, so the old position
        // is never drawn in between.
        Assert.Equal(-1600f, panel.LocalPosition.Y);
        var color = new Engine.Rendering.Color(0.2f, 0.3f, 0.4f, 0.6f);
        Tweens.ToAlpha(() => color, c => color = c, 0f, 1f).SetEase(Ease.Linear).From();
        Assert.Equal(0f, color.A);
        host.RunFrames(2);
        // Halfway from -1600 back to 100 is -750, and halfway from alpha 0 back to 0.6 is 0.3.
        Assert.Equal(-750f, panel.LocalPosition.Y, 3);
        Assert.Equal(0.3f, color.A, 5);
        host.RunFrames(2);
        Assert.Equal(100f, panel.LocalPosition.Y);
        Assert.Equal(new Engine.Rendering.Color(0.2f, 0.3f, 0.4f, 0.6f), color);
    }

    [Fact]
    public void Relative_moves_add_to_the_position_at_the_start()
    {
        var host = new HeadlessHost(frameTime: 0.25);
        var panel = new SceneObject("Panel").Transform;
        panel.LocalPosition = new Vector3(0, 40, 0);
        panel.TweenLocalMoveY(-1700f, 0.5f).SetRelative();
        host.RunFrames(3);
        // The given value is an offset from the start: 40 - 1700 = -1660. Three frames are more
        // than the 0.5 seconds need, so the offset is also shown to be added once only.
        Assert.Equal(-1660f, panel.LocalPosition.Y);
    }

    [Fact]
    public void Rotation_takes_the_shortest_way_across_zero()
    {
        var host = new HeadlessHost(frameTime: 0.25);
        var plug = new SceneObject("Plug").Transform;
        plug.EulerAngles = new Vector3(0, 350, 0);
        plug.TweenRotate(new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        host.RunFrames(2);
        // From 350 to 10 the short way is 20 degrees, so the middle lies at 0; the long way would
        // pass 180. Comparing by angle between rotations avoids the question of whether 0 is
        // reported as 360.
        Assert.True(Quat.Angle(plug.Rotation, Quaternion.Identity) < 0.01f);
        host.RunFrames(2);
        Assert.True(Quat.Angle(plug.Rotation, Quat.Euler(0, 10, 0)) < 0.01f);
    }

    [Fact]
    public void Beyond_360_mode_makes_full_turns_and_each_loop_restarts_from_the_start()
    {
        var host = new HeadlessHost(frameTime: 0.25);
        var hammer = new SceneObject("Hammer").Transform;
        hammer.TweenRotate(new Vector3(0, 360, 0), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1);
        var yaws = new List<float>();
        // Each frame turns 90 degrees. Rounding comes before the remainder so that a yaw of 359.99
        // becomes 360 and then 0, not a value near 360.
        for (int i = 0; i < 6; i++) { host.RunFrame(); yaws.Add(MathF.Round(hammer.EulerAngles.Y) % 360f); }
        Assert.Equal(new[] { 90f, 180f, 270f, 0f, 90f, 180f }, yaws);
    }

    [Fact]
    public void Snapping_moves_in_whole_units()
    {
        var host = new HeadlessHost(frameTime: 0.1);
        var t = new SceneObject("T").Transform;
        t.TweenMove(new Vector3(10, 0, 0), 1f, snapping: true).SetEase(Ease.Linear);
        host.RunFrames(3);
        // Ten units in a second at 0.1 per frame give 3 after three frames. Since 0.1 is not exact
        // in binary, the unsnapped value may be slightly off, and an exact 3 shows the rounding.
        Assert.Equal(3f, t.Position.X);
        host.RunFrame();
        Assert.Equal(MathF.Round(t.Position.X), t.Position.X);
    }
}
