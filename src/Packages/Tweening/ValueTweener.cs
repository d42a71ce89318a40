/*
 * Drives one value from start to end: Startup fixes both ends, then Render interpolates between
 * them and passes the result to the subclass's Write. MakeFrom swaps the direction and fixes the
 * ends early, so Startup then leaves them alone.
 */
namespace Packages.Tweening;

/// <summary>A tween from a start value (read when it starts) to an end value.</summary>
internal abstract class ValueTweener<T> : TweenCore, IRelativeTween where T : struct
{
    internal T startValue;
    internal T endValue;
    internal bool relative;
    internal bool snapping;
    private bool startFixed;

    protected abstract T Read();
    protected abstract void Write(T value);

    public void SetRelative(bool value) => relative = value;

    protected override void Startup()
    {
        if (startFixed) return;
        startValue = Read();
        // The end becomes absolute here: start 3 and relative end 2 give 5.
        if (relative) endValue = ValueMath.Add(startValue, endValue);
    }

    protected override void Render(long loop, float fraction)
    {
        var v = ValueMath.Lerp(startValue, endValue, Eased(fraction));
        if (snapping) v = ValueMath.Round(v);
        Write(v);
    }

    /// <summary>
    /// With a current value of 10 and an end of 4, the tween runs from 4 to 10, or from 14 to 10
    /// when relative.
    /// </summary>
    internal override void MakeFrom(bool fromRelative)
    {
        var current = Read();
        startValue = fromRelative ? ValueMath.Add(current, endValue) : endValue;
        endValue = current;
        relative = false;
        startFixed = true;
        Write(snapping ? ValueMath.Round(startValue) : startValue);
    }

    internal override void Reset()
    {
        base.Reset();
        startValue = endValue = default;
        relative = snapping = startFixed = false;
    }
}
