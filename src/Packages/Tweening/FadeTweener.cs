using Engine.Rendering;
using Engine.UI;

namespace Packages.Tweening;

/// <summary>
/// Tweens the alpha of a material or a UI graphic, keeping whatever its other channels are at each
/// step, or the alpha of a canvas group.
/// </summary>
internal sealed class FadeTweener : ValueTweener<float>
{
    internal Material? material;
    internal Graphic? graphic;
    internal CanvasGroup? group;

    protected override float Read() => material?.Color.A ?? graphic?.Color.A ?? group!.Alpha;

    protected override void Write(float value)
    {
        if (material is not null) material.Color = material.Color with { A = value };
        else if (graphic is { IsAlive: true } g) g.Color = g.Color with { A = value };
        else if (group is { IsAlive: true } c) c.Alpha = value;
    }

    internal override void Reset()
    {
        base.Reset();
        material = null;
        graphic = null;
        group = null;
    }
}
