using System.Numerics;
using Engine.UI;
using Packages.Tweening;

namespace Tovask.Presets;

/// <summary>The UI tweens the fade styles are made of, each targeting the component it changes so destroying it ends the tween.</summary>
internal static class FadeTweens
{
    public static Tween Alpha(Image image, float endAlpha, float duration) =>
        Tweens.ToAlpha(() => image.Color, c => image.Color = c, endAlpha, duration).SetTarget(image);

    public static Tween Move(RectTransform rect, Vector2 endPosition, float duration) =>
        Tweens.To(() => rect.AnchoredPosition, p => rect.AnchoredPosition = p, endPosition, duration).SetTarget(rect);
}
