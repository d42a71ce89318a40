using Engine.Rendering;
using Engine.UI;

namespace Packages.Tweening;

/// <summary>Tweens the whole colour of a material or a UI graphic (image, text).</summary>
internal sealed class ColorTweener : ValueTweener<Color>
{
    internal Material? material;
    internal Graphic? graphic;

    protected override Color Read() => material?.Color ?? graphic!.Color;

    protected override void Write(Color value)
    {
        if (material is not null) material.Color = value;
        else if (graphic is { IsAlive: true } g) g.Color = value;
    }

    internal override void Reset()
    {
        base.Reset();
        material = null;
        graphic = null;
    }
}
