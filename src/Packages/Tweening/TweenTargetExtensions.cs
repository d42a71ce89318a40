namespace Packages.Tweening;

/// <summary>Kill and query the tweens of a component (a transform, a body, an image).</summary>
public static class TweenTargetExtensions
{
    /// <summary>Ends every tween whose target is this component; returns how many.</summary>
    public static int KillTweens(this Component target, bool complete = false) => Tweens.Kill(target, complete);

    public static bool IsTweening(this Component target) => Tweens.IsTweening(target);
}
