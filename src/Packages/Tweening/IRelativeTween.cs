namespace Packages.Tweening;

/// <summary>A tween whose end value can be an offset from its start value.</summary>
internal interface IRelativeTween
{
    void SetRelative(bool relative);
}
