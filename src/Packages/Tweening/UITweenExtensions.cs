using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Packages.Tweening;

/// <summary>
/// Tweens of UI elements: the colour and alpha of images and texts, a rectangle's anchored position
/// and a canvas group's alpha. The component is the tween's target; the tween ends quietly when it is destroyed.
/// </summary>
public static class UITweenExtensions
{
    /// <summary>Tweens the colour of an image or a text.</summary>
    public static Tween TweenColor(this Graphic graphic, Color endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        var core = Tweens.Manager.Spawn<ColorTweener>(duration);
        core.graphic = graphic;
        core.target = graphic;
        core.endValue = endValue;
        return new Tween(core);
    }

    /// <summary>Tweens only the alpha of an image or a text; the other channels stay whatever they are at each step.</summary>
    public static Tween TweenFade(this Graphic graphic, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        var core = Tweens.Manager.Spawn<FadeTweener>(duration);
        core.graphic = graphic;
        core.target = graphic;
        core.endValue = endAlpha;
        return new Tween(core);
    }

    /// <summary>Tweens the alpha of everything below a canvas group.</summary>
    public static Tween TweenFade(this CanvasGroup group, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(group);
        var core = Tweens.Manager.Spawn<FadeTweener>(duration);
        core.group = group;
        core.target = group;
        core.endValue = endAlpha;
        return new Tween(core);
    }

    public static Tween TweenAnchorPos(this RectTransform rect, Vector2 endValue, float duration, bool snapping = false) =>
        AnchorPos(rect, AxisMask.All, endValue, duration, snapping);
    public static Tween TweenAnchorPosX(this RectTransform rect, float endValue, float duration, bool snapping = false) =>
        AnchorPos(rect, AxisMask.X, new Vector2(endValue, 0), duration, snapping);
    public static Tween TweenAnchorPosY(this RectTransform rect, float endValue, float duration, bool snapping = false) =>
        AnchorPos(rect, AxisMask.Y, new Vector2(0, endValue), duration, snapping);

    private static Tween AnchorPos(RectTransform rect, AxisMask axes, Vector2 endValue, float duration, bool snapping)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var core = Tweens.Manager.Spawn<AnchorPositionTweener>(duration);
        core.rect = rect;
        core.target = rect;
        core.axes = axes;
        core.endValue = endValue;
        core.snapping = snapping;
        return new Tween(core);
    }
}
