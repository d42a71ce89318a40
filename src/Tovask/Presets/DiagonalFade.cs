using System.Numerics;
using Engine.UI;
using Packages.Tweening;
using Tovask.Scripts.Systems.FadeGameSystem;
using Engine.Content;

namespace Tovask.Presets;

/// <summary>
/// Two panels that part along a diagonal: covering, they fade in over the middle and slide apart
/// to cover everything; uncovering, they slide back together and fade out. The fade reports its end
/// with its second panel's alpha tween, so a cover is reported while the panels still glide.
/// </summary>
public sealed class DiagonalFade : FadeBase
{
    [Designer] public RectTransform? fadeSquare1;
    [Designer] public RectTransform? fadeSquare2;
    [Designer] public Image? fadeImage1;
    [Designer] public Image? fadeImage2;
    [Designer, ContentRange(0.01, 10)] public float fadeDurationAnim = 0.5f;
    [Designer] public Ease backgroundEase = Ease.OutQuad;
    [Designer] public Ease diagonalEase = Ease.OutCubic;

    private Vector2 targetFadeSquare;

    /// <summary>How far each panel travels from the middle: half its width on both axes.</summary>
    public Vector2 TargetFadeSquare => targetFadeSquare;

    protected override void Awake()
    {
        float w = fadeSquare1?.Size.X ?? 0f;
        targetFadeSquare = new Vector2(w * 0.5f, w * 0.5f);
    }

    public override void StartFadeIn(TaskCompletionSource<bool> fadeCompleted)
    {
        var (square1, square2, image1, image2) = Parts();
        float d = fadeDurationAnim;
        image1.Alpha = 0f;
        image2.Alpha = 0f;
        square1.AnchoredPosition = Vector2.Zero;
        square2.AnchoredPosition = Vector2.Zero;
        FadeTweens.Alpha(image1, 1f, d).SetEase(backgroundEase);
        Reporting(FadeTweens.Alpha(image2, 1f, d).SetEase(backgroundEase).OnComplete(() =>
        {
            fadeCompleted.TrySetResult(true);
            FadeInDone();
        }));
        FadeTweens.Move(square1, -targetFadeSquare, d).SetEase(diagonalEase).SetDelay(d * 0.5f);
        FadeTweens.Move(square2, targetFadeSquare, d).SetEase(diagonalEase).SetDelay(d * 0.5f);
    }

    public override void StartFadeOut(TaskCompletionSource<bool> fadeCompleted)
    {
        var (square1, square2, image1, image2) = Parts();
        float d = fadeDurationAnim;
        image1.Alpha = 1f;
        image2.Alpha = 1f;
        square1.AnchoredPosition = targetFadeSquare;
        square2.AnchoredPosition = -targetFadeSquare;
        FadeTweens.Alpha(image1, 0f, d).SetEase(backgroundEase).SetDelay(d * 0.5f);
        Reporting(FadeTweens.Alpha(image2, 0f, d).SetEase(backgroundEase).SetDelay(d * 0.5f).OnComplete(() =>
        {
            fadeCompleted.TrySetResult(true);
            FadeOutDone();
        }));
        FadeTweens.Move(square1, Vector2.Zero, d).SetEase(diagonalEase);
        FadeTweens.Move(square2, Vector2.Zero, d).SetEase(diagonalEase);
    }

    private (RectTransform, RectTransform, Image, Image) Parts() =>
        (fadeSquare1 ?? throw Missing(nameof(fadeSquare1)), fadeSquare2 ?? throw Missing(nameof(fadeSquare2)),
         fadeImage1 ?? throw Missing(nameof(fadeImage1)), fadeImage2 ?? throw Missing(nameof(fadeImage2)));

    private InvalidOperationException Missing(string field) => new($"The diagonal fade '{Name}' has no {field}.");
}
