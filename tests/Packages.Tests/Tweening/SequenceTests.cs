/*
 * Checks how a sequence places its steps in time, repeats them and refuses tweens it cannot hold.
 * Each test builds a sequence, advances a HeadlessHost in fixed frames and compares transforms,
 * logs or flags at known times. Most expectations come from adding up step lengths, so changing a
 * frame time or a duration means recalculating the frame counts that follow.
 */
using System.Numerics;
using Engine.Hosting;
using Packages.Tweening;

namespace Packages.Tests.Tweening;

public sealed class SequenceTests
{
    [Fact]
    public void Joins_with_prepended_intervals_start_the_kth_child_after_k_intervals()
    {
        var host = new HeadlessHost(frameTime: 0.01);
        var content = new SceneObject("Content").Transform;
        var buttons = new Transform[20];
        for (int i = 0; i < buttons.Length; i++)
        {
            buttons[i] = new SceneObject("Button" + i, content).Transform;
            buttons[i].LocalScale = Vector3.Zero;
        }
        var seq = Tweens.Sequence();
        // Runs from the last child to the first. A join goes in at time 0 and each PrependInterval
        // pushes all steps added so far back by 0.05, so child 19 is pushed 20 times and starts at
        // 1.0, while child 0 is pushed once and starts at 0.05.
        for (int i = content.ChildCount - 1; i >= 0; i--)
        {
            seq.Join(content.GetChild(i).TweenScale(Vector3.One, 0.2f).SetEase(Ease.OutSine));
            seq.PrependInterval(0.05f);
        }
        // The latest start, 20 * 0.05 = 1.0, plus its 0.2 of scaling.
        Assert.Equal(1.2f, seq.Duration, 4);

        var started = new double[buttons.Length];
        host.BeforeFrame = _ =>
        {
            for (int i = 0; i < buttons.Length; i++)
                if (started[i] == 0 && buttons[i].LocalScale.X > 0) started[i] = host.Runtime.Time.TimeAsDouble;
        };
        host.RunFor(1.3);
        for (int k = 1; k <= buttons.Length; k++)
            Assert.InRange(started[k - 1], k * 0.05, k * 0.05 + 0.0201);
        Assert.All(buttons, b => Assert.Equal(Vector3.One, b.LocalScale));
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Appended_steps_run_one_after_another_and_joined_ones_together()
    {
        var host = new HeadlessHost(frameTime: 0.25);
        var circle = new SceneObject("Circle").Transform;
        float alpha = 0f;
        var log = new List<string>();
        Tweens.Sequence()
            .Append(Tweens.To(() => alpha, v => alpha = v, 1f, 0.5f).SetEase(Ease.Linear))
            .Join(circle.TweenMoveX(1f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => log.Add("middle " + alpha))
            .Append(circle.TweenScale(0.1f, 1f).SetEase(Ease.Linear))
            .AppendInterval(0.25f)
            .OnComplete(() => log.Add("done " + circle.LocalScale.X));

        // Time 0.25: both half-second steps are halfway, which shows that Join shares the start of
        // the step appended before it.
        host.RunFrame();
        Assert.Equal((0.5f, 0.5f), (alpha, circle.Position.X));
        host.RunFrame();
        Assert.Equal(new[] { "middle 1" }, log);
        // At 0.5 the callback has run, but the scale step is only just starting and still has its
        // initial value.
        Assert.Equal(1f, circle.LocalScale.X);
        host.RunFrames(2);
        // Halfway through the scale step: 1 + (0.1 - 1) * 0.5 = 0.55.
        Assert.Equal(0.55f, circle.LocalScale.X, 4);
        host.RunFrames(2);
        // At 1.5 the scale is done, but the trailing interval of 0.25 still holds back completion
        // until 1.75.
        Assert.Single(log);
        host.RunFrame();
        Assert.Equal(new[] { "middle 1", "done 0.1" }, log);
    }

    [Fact]
    public void Insert_places_a_step_at_a_time_and_the_sequence_delay_comes_first()
    {
        var host = new HeadlessHost(frameTime: 0.25);
        var t = new SceneObject("Panel").Transform;
        bool called = false;
        Tweens.Sequence()
            .Insert(0.5f, t.TweenMoveY(-2f, 0.5f).SetEase(Ease.Linear))
            .InsertCallback(0.25f, () => called = true)
            .SetDelay(0.5f);
        // The delay of 0.5 shifts the whole timeline: the callback is due at 0.75 and the move
        // starts at 1.0. Two frames reach 0.5, the next two 1.0, where Y is still 0, and one more
        // reaches the middle of the move.
        host.RunFrames(2);
        Assert.False(called);
        host.RunFrames(2);
        Assert.True(called);
        Assert.Equal(0f, t.Position.Y);
        host.RunFrame();
        Assert.Equal(-1f, t.Position.Y);
    }

    /// <summary>
    /// One pass lasts 1 second and samples are taken at 0.25, 0.75, 1.25, 1.75 and 2.0. In the
    /// second pass Restart begins again from 0, while Yoyo runs the steps backwards, so 1.25
    /// matches 0.75 (1.5) and the end is back at 0.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, new[] { 0.5f, 1.5f, 0.5f, 1.5f, 2f })]
    [InlineData(LoopType.Yoyo, new[] { 0.5f, 1.5f, 1.5f, 0.5f, 0f })]
    public void A_looping_sequence_replays_its_steps(LoopType loopType, float[] expected)
    {
        var host = new HeadlessHost(frameTime: 0.25);
        var t = new SceneObject("Button").Transform;
        Tweens.Sequence()
            .Append(t.TweenMoveX(1f, 0.5f).SetEase(Ease.Linear))
            .Append(t.TweenMoveX(2f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(2, loopType);
        var xs = new List<float>();
        foreach (int frames in new[] { 1, 2, 2, 2, 1 }) { host.RunFrames(frames); xs.Add(t.Position.X); }
        Assert.Equal(expected, xs);
    }

    [Fact]
    public void Empty_sequence_completes_at_once_and_a_started_tween_cannot_be_added()
    {
        var host = new HeadlessHost(frameTime: 0.25);
        bool done = false;
        Tweens.Sequence().OnComplete(() => done = true);
        var t = new SceneObject("T").Transform;
        var playing = t.TweenMoveX(1f, 1f);
        // This frame starts the tween, which is what makes it unfit for a sequence below.
        host.RunFrame();
        Assert.True(done);
        Assert.Throws<InvalidOperationException>(() => Tweens.Sequence().Append(playing));
        // An endless step has no finite length, so no later step could be placed after it. A
        // default handle refers to no tween and is refused with a different exception type.
        Assert.Throws<InvalidOperationException>(() => Tweens.Sequence().Append(t.TweenMoveY(1f, 1f).SetLoops(-1)));
        Assert.Throws<ArgumentException>(() => Tweens.Sequence().Append(default));
    }
}
