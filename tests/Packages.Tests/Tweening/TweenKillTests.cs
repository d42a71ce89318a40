/*
 * Checks the ways a tween can end early: by its handle, by its target, all at once, or because its
 * target was destroyed. The tests let tweens run for part of their time, end them and then often
 * run further frames to show that nothing moves or fires afterwards. Tween handles are values that
 * can outlive their tween, so the last test also covers handles that no longer refer to a live
 * one.
 */
using System.Numerics;
using Engine.Hosting;
using Packages.Tweening;

namespace Packages.Tests.Tweening;

public sealed class TweenKillTests
{
    /// <summary>
    /// The kill comes at 0.5 of 1 second, so the value stays at 5 or jumps to 10. OnKill runs once
    /// either way, while OnComplete runs only when completion was asked for.
    /// </summary>
    [Theory]
    [InlineData(false, 5f, 0, 1)]
    [InlineData(true, 10f, 1, 1)]
    public void Kill_leaves_the_value_where_it_was_unless_asked_to_complete(bool complete, float expected, int completions, int kills)
    {
        var host = new HeadlessHost(frameTime: 0.25);
        float value = 0f;
        int completed = 0, killed = 0;
        var tween = Tweens.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear)
            .OnComplete(() => completed++).OnKill(() => killed++);
        host.RunFrames(2);
        tween.Kill(complete);
        // More frames than the tween had left, so a tween that was still running would reach 10
        // and raise the counts.
        host.RunFrames(4);
        Assert.Equal(expected, value);
        Assert.Equal((completions, kills), (completed, killed));
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Kill_by_target_ends_only_that_targets_tweens()
    {
        var host = new HeadlessHost(frameTime: 0.25);
        var a = new SceneObject("A").Transform;
        var b = new SceneObject("B").Transform;
        a.TweenMoveX(4f, 1f);
        a.TweenScale(2f, 1f);
        var other = b.TweenMoveX(4f, 1f);
        host.RunFrame();
        // The return value counts the tweens ended: the move and the scale of a, but not the move
        // of b.
        Assert.Equal(2, a.KillTweens());
        Assert.False(Tweens.IsTweening(a));
        Assert.True(other.IsActive);
        var stoppedAt = a.Position;
        host.RunFrames(4);
        Assert.Equal(stoppedAt, a.Position);
        // Five frames in all, past the 1 second that b's move needs.
        Assert.Equal(4f, b.Position.X);
    }

    [Fact]
    public void KillAll_with_complete_puts_every_tween_at_its_end_even_an_endless_one()
    {
        var host = new HeadlessHost(frameTime: 0.25);
        var t = new SceneObject("A").Transform;
        float value = 0f;
        bool delayedCallRan = false;
        // An endless yoyo has no last loop, so completing it means taking the end of its forward
        // way, 3.
        t.TweenMoveY(3f, 1f).SetLoops(-1, LoopType.Yoyo);
        Tweens.To(() => value, v => value = v, 1f, 5f);
        Tweens.DelayedCall(9f, () => delayedCallRan = true);
        host.RunFrame();
        // Completing also runs the delayed call long before its 9 seconds are over, and it counts
        // as one of the 3 tweens.
        Assert.Equal(3, Tweens.KillAll(complete: true));
        Assert.Equal(3f, t.Position.Y);
        Assert.Equal(1f, value);
        Assert.True(delayedCallRan);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_tween_whose_target_was_destroyed_ends_quietly()
    {
        var host = new HeadlessHost(frameTime: 0.25);
        var obj = new SceneObject("Food");
        bool completed = false;
        var tween = obj.Transform.TweenScale(0f, 1f).OnComplete(() => completed = true);
        host.RunFrame();
        // The tween is a quarter through when its object goes. The following frames must neither
        // throw nor report completion, because the scale never reached its end.
        SceneObject.Destroy(obj);
        host.RunFrames(6);
        Assert.False(tween.IsActive);
        Assert.False(completed);
    }

    [Fact]
    public void A_stale_handle_never_reaches_the_recycled_tween_that_replaced_it()
    {
        var host = new HeadlessHost(frameTime: 0.25);
        var t = new SceneObject("Label").Transform;
        var old = t.TweenPunchScale(new Vector3(0.2f), 0.25f, 10, 1f);
        host.RunFrames(2);
        Assert.False(old.IsActive);
        // Makes sure that a finished tween is waiting in the pool, so that the next one created
        // can reuse it.
        Assert.True(Tweens.Manager.PooledCount > 0);

        var fresh = t.TweenMoveX(5f, 1f);
        // The old handle must do nothing here, even though the new tween may occupy the same
        // pooled object; the two handles must also compare as different.
        old.Kill();
        old.Complete();
        Assert.True(fresh.IsActive);
        Assert.NotEqual(old, fresh);
        // A default handle was never tied to a tween, and its calls have to be harmless too.
        Tween none = default;
        none.Kill();
        Assert.False(none.IsActive);
    }
}
