/*
 * Covers or uncovers the screen with a two-step sequence on an image's alpha and a circle's scale.
 * Each start method fetches its parts, kills the previous sequence, sets the starting state and
 * then builds the new one. The mask is on only while a fade runs; completion turns it off, then
 * completes the caller's source and calls the base class's done method.
 */
using System.Numerics;
using Engine.UI;
using Packages.Tweening;
using Tovask.Scripts.Systems.FadeGameSystem;
using Engine.Content;

namespace Tovask.Presets;

/// <summary>
/// The iris: a full-screen image cut by a soft circle. Covering, the image fades in around an open
/// circle that then closes; uncovering, a pinhole opens to the whole screen and the image fades away.
/// </summary>
public sealed class CircleFade : FadeBase
{
    /// <summary>The circle's scaling takes this long whatever the fade's own duration.</summary>
    public const float CircleDuration = 1f;
    /// <summary>
    /// Above zero, so a closed circle still cuts the image until the mask is disabled.
    /// </summary>
    public const float ClosedScale = 0.1f;

    [Designer] public Image? fadeImage;
    [Designer] public RectTransform? circleTransform;
    [Designer, ContentRange(0.1, 100)] public float circleTargetScale = 4f;
    [Designer, ContentRange(0.01, 10)] public float fadeDurationAnim = 0.3f;
    [Designer] public Ease backgroundEase = Ease.OutQuad;
    [Designer] public Ease circledEase = Ease.InOutCubic;
    [Designer] public SoftCircleMask? circleMask;

    private Tween tweenFade;

    public override void StartFadeIn(TaskCompletionSource<bool> fadeCompleted)
    {
        var (image, circle, mask) = Parts();
        tweenFade.Kill();
        mask.Enabled = true;
        image.Alpha = 0f;
        // Set up front because the scale tween starts only after the alpha tween; the circle stays
        // this wide meanwhile.
        circle.LocalScale = new Vector3(circleTargetScale);
        // Appended tweens run one after another: with the default 0.3 s fade, a cover takes 0.3 +
        // 1 = 1.3 s.
        tweenFade = Reporting(Tweens.Sequence()
            .Append(FadeTweens.Alpha(image, 1f, fadeDurationAnim).SetEase(backgroundEase))
            .Append(circle.TweenScale(ClosedScale, CircleDuration).SetEase(circledEase))
            .OnComplete(() =>
            {
                mask.Enabled = false;
                fadeCompleted.TrySetResult(true);
                FadeInDone();
            }));
    }

    public override void StartFadeOut(TaskCompletionSource<bool> fadeCompleted)
    {
        var (image, circle, mask) = Parts();
        tweenFade.Kill();
        mask.Enabled = true;
        image.Alpha = 1f;
        circle.LocalScale = new Vector3(ClosedScale);
        // The circle opens first, while the image is still opaque; fading first would leave
        // nothing for it to cut.
        tweenFade = Reporting(Tweens.Sequence()
            .Append(circle.TweenScale(circleTargetScale, CircleDuration).SetEase(circledEase))
            .Append(FadeTweens.Alpha(image, 0f, fadeDurationAnim).SetEase(backgroundEase))
            .OnComplete(() =>
            {
                mask.Enabled = false;
                fadeCompleted.TrySetResult(true);
                FadeOutDone();
            }));
    }

    /// <summary>
    /// Throws at the first missing reference, before the caller has killed the old tween or changed
    /// anything.
    /// </summary>
    private (Image, Transform, SoftCircleMask) Parts() =>
        (fadeImage ?? throw Missing(nameof(fadeImage)),
         circleTransform?.Transform ?? throw Missing(nameof(circleTransform)),
         circleMask ?? throw Missing(nameof(circleMask)));

    private InvalidOperationException Missing(string field) => new($"The circle fade '{Name}' has no {field}.");
}
