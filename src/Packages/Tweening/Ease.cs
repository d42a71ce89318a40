namespace Packages.Tweening;

/// <summary>Easing curves: how a tween's progress (0 to 1) maps onto its value's progress.</summary>
public enum Ease
{
    /// <summary>Use the manager's default ease (<see cref="TweenManager.DefaultEase"/>).</summary>
    Unset,
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}
