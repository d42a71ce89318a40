using Engine.Rendering;

namespace Packages.Tweening;

/// <summary>Tweens only the alpha of a colour, leaving its other channels as they are at each step.</summary>
internal sealed class AlphaTweener : ValueTweener<float>
{
    internal Func<Color> getter = null!;
    internal Action<Color> setter = null!;

    protected override float Read() => getter().A;
    protected override void Write(float value) => setter(getter() with { A = value });

    internal override void Reset()
    {
        base.Reset();
        getter = null!;
        setter = null!;
    }
}
