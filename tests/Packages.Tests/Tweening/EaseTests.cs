/*
 * Checks the easing functions and curves, both by direct evaluation and through tweens run frame
 * by frame on a HeadlessHost. Frame times of 0.125 and 0.25 are exact in binary, so a one-second
 * tween ends exactly on a frame and its end value can be compared without tolerance where the test
 * needs that.
 */
using Engine.Hosting;
using Packages.Tweening;

namespace Packages.Tests.Tweening;

public sealed class EaseTests
{
    /// <summary>
    /// Reads the enum's values, so an ease added later is tested without a change here.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_the_start_value_and_ends_exactly_on_the_end_value(Ease ease)
    {
        var host = new HeadlessHost(frameTime: 0.125);
        float value = 2f;
        var seen = new List<float>();
        Tweens.To(() => value, v => value = v, 10f, 1f).SetEase(ease).OnUpdate(() => seen.Add(value));
        // Eight frames of 0.125 fill the second; the ninth shows that no update follows the end.
        host.RunFrames(9);
        Assert.Equal(10f, value);
        Assert.Equal(8, seen.Count);
        Assert.Equal(10f, seen[^1]);
        // Scaled to the tween's own range of 2 to 10, so a rounding error at t = 0 too small to
        // change 2f is accepted.
        Assert.Equal(2f, 2f + (10f - 2f) * EaseFunctions.Evaluate(ease, 0f));
    }

    /// <summary>
    /// Results may leave the range 0 to 1, as the Back and Elastic rows do. In and Out forms mirror
    /// each other, In(t) = 1 - Out(1 - t): OutBounce gives 0.765625 at 0.5, so InBounce gives
    /// 0.234375.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f, 0.5f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70711f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.14645f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InCirc, 0.5f, 0.13397f)]
    [InlineData(Ease.OutBack, 0.5f, 1.08770f)]
    [InlineData(Ease.InBack, 0.5f, -0.08770f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    public void Eases_follow_their_equations_in_between(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, EaseFunctions.Evaluate(ease, t), 4);
    }

    [Fact]
    public void Curve_keys_ease_a_tween_and_hold_outside_their_range()
    {
        // The keys are given out of order on purpose; the check on Keys[0] shows that the curve
        // sorts them by time.
        var curve = new AnimationCurve(new Keyframe(1f, 1f), new Keyframe(0f, 0f), new Keyframe(0.5f, 0.8f));
        Assert.Equal(0f, curve.Keys[0].Time);
        Assert.Equal(0.8f, curve.Evaluate(0.5f), 5);
        Assert.Equal(1f, curve.Evaluate(2f));
        Assert.Equal(0f, curve.Evaluate(-1f));
        Assert.Equal(0.5f, AnimationCurve.Linear(0, 0, 1, 1).Evaluate(0.5f), 5);

        var host = new HeadlessHost(frameTime: 0.25);
        float value = 0f;
        Tweens.To(() => value, v => value = v, 10f, 1f).SetEase(curve);
        // Two frames reach t = 0.5, where the middle key gives 0.8, hence 10 * 0.8 = 8.
        host.RunFrames(2);
        Assert.Equal(8f, value, 4);
        host.RunFrames(2);
        Assert.Equal(10f, value, 4);
    }
}
