/*
 * Checks when tweens advance, loop, wait, complete and fail. Most tests share the static value
 * field: they set it to 0, start a tween through the Linear helper and compare the field after a
 * known number of fixed frames. Because easing is linear, the expected number is start + (end -
 * start) * elapsed / duration. A host is created before any tween, since the static Tweens calls
 * take no host as an argument.
 */
using System.Numerics;
using Engine.Hosting;
using Packages.Tweening;

namespace Packages.Tests.Tweening;

public sealed class TweenTimingTests
{
    /// <summary>
    /// Shared by the tests of this class, so a test that compares it has to reset it first. xUnit
    /// runs the tests of one class one after another by default, which keeps them from writing it
    /// at the same time.
    /// </summary>
    private static float value;

    private static Tween Linear(float end, float duration) =>
        Tweens.To(() => value, v => value = v, end, duration).SetEase(Ease.Linear);

    [Fact]
    public void Yoyo_loops_go_there_and_back_and_an_even_count_ends_at_the_start()
    {
        var host = new HeadlessHost(frameTime: 0.25);
        value = 0f;
        int steps = 0, completions = 0;
        Linear(1f, 1f).SetLoops(2, LoopType.Yoyo).OnStepComplete(() => steps++).OnComplete(() => completions++);
        host.RunFrames(2);
        Assert.Equal(0.5f, value);
        host.RunFrames(3);
        // At 1.25 seconds the second loop is a quarter of the way back, so the value is 0.75 and
        // one step is complete. At 2.0 it is back at 0 with both steps and a single completion
        // counted.
        Assert.Equal(0.75f, value);
        Assert.Equal(1, steps);
        host.RunFrames(3);
        Assert.Equal(0f, value);
        Assert.Equal((2, 1), (steps, completions));
        Assert.Equal(0, Tweens.ActiveCount);
    }

    /// <summary>
    /// The whole part of the time is the number of finished loops and the fraction is the place in
    /// the current one. At 11.75 Yoyo is in its twelfth loop, which runs backwards, so it gives 1 -
    /// 0.75 = 0.25.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 10.5, 0.5f)]
    [InlineData(LoopType.Restart, 11.75, 0.75f)]
    [InlineData(LoopType.Yoyo, 10.5, 0.5f)]
    [InlineData(LoopType.Yoyo, 11.75, 0.25f)]
    public void Endless_loops_keep_running(LoopType loopType, double seconds, float expected)
    {
        var host = new HeadlessHost(frameTime: 0.25);
        value = 0f;
        bool completed = false;
        var tween = Linear(1f, 1f).SetLoops(-1, loopType).OnComplete(() => completed = true);
        host.RunFor(seconds);
        Assert.Equal(expected, value, 4);
        Assert.True(tween.IsActive);
        Assert.False(completed);
        Assert.Equal((int)seconds, tween.CompletedLoops);
    }

    [Fact]
    public void Real_time_delayed_call_fires_while_time_is_frozen_and_a_game_time_tween_waits()
    {
        var host = new HeadlessHost(frameTime: 0.05);
        // Game time stands still from the first frame on, while real time still gains 0.05 per
        // frame.
        host.Runtime.Time.TimeScale = 0f;
        value = 0f;
        bool called = false, gameTimeCalled = false;
        Tweens.DelayedCall(0.2f, () => called = true);
        Tweens.DelayedCall(0.2f, () => gameTimeCalled = true, ignoreTimeScale: false);
        var gameTime = Linear(1f, 0.5f);
        float real = 0f;
        Tweens.To(() => real, v => real = v, 1f, 0.5f).SetEase(Ease.Linear).SetUpdate(true);

        // Three frames make 0.15 of real time, short of 0.2; the fourth makes the call due.
        // Without the ignoreTimeScale argument a delayed call follows real time.
        host.RunFrames(3);
        Assert.False(called);
        host.RunFrames(1);
        Assert.True(called);
        host.RunFrames(6);
        Assert.Equal(0f, value);
        Assert.False(gameTimeCalled);
        Assert.True(gameTime.IsActive);
        // Ten frames are 0.5 seconds of real time, the full length of this tween, which
        // SetUpdate(true) takes off the game clock.
        Assert.Equal(1f, real);

        host.Runtime.Time.TimeScale = 1f;
        // None of the frozen time counts, so the game-time tween needs its full 0.5 seconds, which
        // is ten more frames.
        host.RunFrames(10);
        Assert.Equal(1f, value);
        Assert.True(gameTimeCalled);
    }

    [Fact]
    public void Delay_holds_the_start_and_start_values_are_read_when_the_delay_ends()
    {
        var host = new HeadlessHost(frameTime: 0.25);
        var obj = new SceneObject("Coin");
        var tween = obj.Transform.TweenMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        host.RunFrame();
        // Moved during the delay. The tween has to start from here, not from the position it had
        // when it was created.
        obj.Transform.Position = new Vector3(2, 0, 0);
        Assert.False(tween.HasStarted);
        host.RunFrame();
        Assert.Equal(new Vector3(2, 0, 0), obj.Transform.Position);
        host.RunFrames(2);
        // Started at 2 when the delay ended, so half a second later it is at 2 + (10 - 2) * 0.5 =
        // 6.
        Assert.Equal(6f, obj.Transform.Position.X, 4);
        host.RunFrames(2);
        Assert.Equal(10f, obj.Transform.Position.X);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void A_long_frame_completes_a_tween_once_with_its_end_value()
    {
        var host = new HeadlessHost(frameTime: 0.3);
        value = 0f;
        int completions = 0, kills = 0;
        Linear(5f, 0.1f).OnComplete(() => completions++).OnKill(() => kills++);
        // A duration of zero is accepted and must still deliver the end value. Both tweens write
        // the same field, so 7 also requires this later one to write last.
        Linear(7f, 0f);
        host.RunFrame();
        // An extra frame to show that completion and kill are not reported a second time.
        host.RunFrame();
        Assert.Equal((1, 1), (completions, kills));
        Assert.Equal(7f, value);
    }

    [Fact]
    public void Tweens_made_by_a_completion_start_on_the_next_frame()
    {
        var host = new HeadlessHost(frameTime: 0.25);
        value = 0f;
        Linear(1f, 0.25f).OnComplete(() => Linear(2f, 0.5f));
        host.RunFrame();
        // The tween made in the callback gets no time in the frame that created it. One frame
        // later it is halfway from 1 to 2, at 1.5.
        Assert.Equal(1f, value);
        host.RunFrame();
        Assert.Equal(1.5f, value);
        host.RunFrame();
        Assert.Equal(2f, value);
    }

    [Fact]
    public void Bad_settings_are_refused_with_a_clear_error()
    {
        // Nothing reads this host; it is created for its effect on the static calls below.
        _ = new HeadlessHost();
        Assert.Throws<ArgumentOutOfRangeException>(() => Linear(1f, -1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Linear(1f, float.NaN));
        var t = Linear(1f, 1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => t.SetLoops(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.SetDelay(-0.1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => new SceneObject("S").Transform.TweenPunchScale(Vector3.One, 1f, vibrato: 0));
        Assert.Throws<ArgumentNullException>(() => Tweens.DelayedCall(1f, null!));
        // A refused setting must leave the existing tween running.
        Assert.True(t.IsActive);
    }

    [Fact]
    public void A_throwing_callback_surfaces_in_strict_runs_and_its_tween_ends()
    {
        var host = new HeadlessHost(frameTime: 0.25);
        value = 0f;
        var tween = Linear(1f, 1f).OnUpdate(() => throw new InvalidOperationException("boom"));
        // In a strict run the exception reaches the caller of RunFrame wrapped in a
        // CallbackException that keeps the original message.
        var ex = Assert.Throws<CallbackException>(() => host.RunFrame());
        Assert.Contains("boom", ex.Message);
        Assert.False(tween.IsActive);

        var lenient = new HeadlessHost(frameTime: 0.25, strict: false);
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            var broken = Linear(1f, 1f).OnUpdate(() => throw new InvalidOperationException("boom"));
            lenient.RunFrames(3);
            Assert.False(broken.IsActive);
            // Three frames but only one log line: the tween ends at its first failure, so its
            // callback is not called again.
            Assert.Single(sink.Lines, l => l.Message.Contains("boom"));
        }
        finally { Log.RemoveSink(sink); }
    }
}
