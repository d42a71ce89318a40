namespace Packages.Tweening;

/// <summary>A tween that moves nothing: a delayed call is one whose completion runs the call.</summary>
internal sealed class IntervalTween : TweenCore
{
    protected override void Startup() { }
    protected override void Render(long loop, float fraction) { }
}
