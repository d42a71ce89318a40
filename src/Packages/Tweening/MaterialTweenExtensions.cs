using Engine.Rendering;

namespace Packages.Tweening;

/// <summary>Tweens of a material's colour. The material is the tween's target; every renderer sharing it changes.</summary>
public static class MaterialTweenExtensions
{
    public static Tween TweenColor(this Material material, Color endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(material);
        var core = Tweens.Manager.Spawn<ColorTweener>(duration);
        core.material = material;
        core.target = material;
        core.endValue = endValue;
        return new Tween(core);
    }

    /// <summary>Tweens only the colour's alpha; the other channels stay whatever they are at each step.</summary>
    public static Tween TweenFade(this Material material, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(material);
        var core = Tweens.Manager.Spawn<FadeTweener>(duration);
        core.material = material;
        core.target = material;
        core.endValue = endAlpha;
        return new Tween(core);
    }
}
