/*
 * Fades the screen by tweening one image's alpha. Both directions share a single method, which
 * restarts from a fixed alpha and, at the end, completes the caller's source before calling the
 * base class's done method.
 */
using Engine.UI;
using Packages.Tweening;
using Tovask.Scripts.Systems.FadeGameSystem;
using Engine.Content;

namespace Tovask.Presets;

/// <summary>The plain fade: one full-screen image whose alpha goes to 1 (cover) or to 0 (uncover).</summary>
public sealed class AlphaFade : FadeBase
{
    [Designer] public Image? fadeImage;
    [Designer, ContentRange(0.01, 10)] public float fadeDurationAnim = 0.45f;
    [Designer] public Ease fadeEase = Ease.InOutSine;

    private Tween tweenFade;

    public override void StartFadeIn(TaskCompletionSource<bool> fadeCompleted) =>
        Fade(fadeCompleted, from: 0f, to: 1f, fadeIn: true);

    public override void StartFadeOut(TaskCompletionSource<bool> fadeCompleted) =>
        Fade(fadeCompleted, from: 1f, to: 0f, fadeIn: false);

    private void Fade(TaskCompletionSource<bool> fadeCompleted, float from, float to, bool fadeIn)
    {
        var image = fadeImage ?? throw new InvalidOperationException($"The alpha fade '{Name}' has no image to fade.");
        // The old tween has to end before the alpha is reset, or two tweens would write the same
        // alpha.
        tweenFade.Kill();
        image.Alpha = from;
        tweenFade = Reporting(FadeTweens.Alpha(image, to, fadeDurationAnim)
            .SetEase(fadeEase)
            .OnComplete(() =>
            {
                // Returns false instead of throwing when the source is already completed, so the
                // done call still follows.
                fadeCompleted.TrySetResult(true);
                if (fadeIn) FadeInDone(); else FadeOutDone();
            }));
    }
}
