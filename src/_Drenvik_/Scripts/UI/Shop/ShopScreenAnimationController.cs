using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Packages.Tweening;
using Engine.Content;

namespace _Drenvik_.Scripts.UI.Shop;

/// <summary>
/// The shop's motion: the panel slides up and the dimmed background fades in on opening, the
/// reverse on closing, and a tab's skin buttons pop in one after another whenever it is shown.
/// </summary>
public sealed class ShopScreenAnimationController : Behaviour
{
    public const float SlideDistance = 1700f;

    [Designer] public Transform? shopCollectionTransform;
    [Designer] public Image? backgroundImage;
    [Designer] public Transform? commonViewContentTransform;
    [Designer] public Transform? rareViewContentTransform;
    [Designer, ContentRange(0, 10)] public float showDuration = 0.5f;
    [Designer] public Ease showEase = Ease.OutSine;
    [Designer, ContentRange(0, 10)] public float hideDuration = 0.5f;
    [Designer] public Ease hideEase = Ease.OutSine;
    [Designer, ContentRange(0, 10)] public float scaleUpSkinsDuration = 0.2f;
    [Designer, ContentRange(0, 10)] public float scaleUpSkinsInterval = 0.05f;
    [Designer] public Ease scaleUpSkinsEase = Ease.OutSine;

    private Vector3 shopcollectionInitialPosition;
    private Color backgroundImageInitialColor;
    private bool cached;
    private Tween gridAnimation;

    protected override void Start() => CacheInitialValues();

    public void PlayShowAnimation()
    {
        // Show can come before the first frame; the resting pose is whatever it is now then.
        if (!cached) CacheInitialValues();
        ResetInitialValues();
        if (backgroundImage is { } background)
        {
            KillFade(background);
            Tweens.ToAlpha(() => background.Color, c => background.Color = c, 0f, 0.75f * showDuration).SetTarget(background).From();
        }
        if (shopCollectionTransform is { } panel)
        {
            panel.KillTweens();
            panel.TweenLocalMoveY(shopcollectionInitialPosition.Y - SlideDistance, showDuration).SetEase(showEase).From();
        }
    }

    public void PlayHideAnimation()
    {
        if (backgroundImage is { } background)
        {
            KillFade(background);
            Tweens.ToAlpha(() => background.Color, c => background.Color = c, 0f, 0.75f * hideDuration).SetTarget(background);
        }
        if (shopCollectionTransform is { } panel)
        {
            panel.KillTweens();
            panel.TweenLocalMoveY(-SlideDistance, hideDuration).SetRelative().SetEase(hideEase);
        }
    }

    public void PlayCommonSkinsAnimation()
    {
        if (commonViewContentTransform is not null) PlaySkinsAnimationInScrollView(commonViewContentTransform);
    }

    public void PlayRareSkinsAnimation()
    {
        if (rareViewContentTransform is not null) PlaySkinsAnimationInScrollView(rareViewContentTransform);
    }

    private void PlaySkinsAnimationInScrollView(Transform content)
    {
        // A grid animation still running would fight the new one over the buttons' scale.
        gridAnimation.Kill();
        ScrollToFirstRow(content);
        ScaleDownSkinsInTransform(content);
        var sequence = Tweens.Sequence();
        gridAnimation = sequence;
        // Joined at the start, each behind one more interval: the k-th button starts at k intervals.
        for (int i = content.ChildCount - 1; i >= 0; i--)
        {
            var child = content.GetChild(i);
            sequence.Join(child.TweenScale(Vector3.One, scaleUpSkinsDuration).SetEase(scaleUpSkinsEase));
            sequence.PrependInterval(scaleUpSkinsInterval);
        }
    }

    private void CacheInitialValues()
    {
        cached = true;
        if (shopCollectionTransform is not null) shopcollectionInitialPosition = shopCollectionTransform.LocalPosition;
        if (backgroundImage is not null) backgroundImageInitialColor = backgroundImage.Color;
    }

    private void ResetInitialValues()
    {
        if (shopCollectionTransform is not null) shopCollectionTransform.LocalPosition = shopcollectionInitialPosition;
        if (backgroundImage is not null) backgroundImage.Color = backgroundImageInitialColor;
    }

    /// <summary>The buttons pop in from the first, so the grid shows its first row (it may have been left scrolled).</summary>
    private static void ScrollToFirstRow(Transform content)
    {
        if (content.Parent?.SceneObject.GetComponent<ScrollView>() is { } scroll) scroll.VerticalNormalizedPosition = 1f;
    }

    private static void ScaleDownSkinsInTransform(Transform parent)
    {
        for (int i = 0; i < parent.ChildCount; i++) parent.GetChild(i).LocalScale = Vector3.Zero;
    }

    private static void KillFade(Image background) => Tweens.Kill(background);
}
