namespace Packages.Tweening;

/// <summary>A tween or a callback placed at a time of a sequence.</summary>
internal struct SequenceEntry
{
    public double Position;
    public TweenCore? Tween;
    public Action? Callback;

    public readonly double End => Tween is null ? Position : Position + Tween.Span;
}
