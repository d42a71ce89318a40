namespace Packages.Tweening;

/// <summary>Tweens any value reached through a getter and a setter.</summary>
internal sealed class DelegateTweener<T> : ValueTweener<T> where T : struct
{
    internal Func<T> getter = null!;
    internal Action<T> setter = null!;

    protected override T Read() => getter();
    protected override void Write(T value) => setter(value);

    internal override void Reset()
    {
        base.Reset();
        getter = null!;
        setter = null!;
    }
}
