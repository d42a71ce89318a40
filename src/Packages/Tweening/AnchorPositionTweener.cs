/*
 * Feeds a rectangle's anchored position to the value tween base, with a mask that decides which
 * components a write may change; rect must be set before the tween reads or writes.
 */
using System.Numerics;
using Engine.UI;

namespace Packages.Tweening;

/// <summary>Moves a UI rectangle's anchored position, on both axes or on one.</summary>
internal sealed class AnchorPositionTweener : ValueTweener<Vector2>
{
    internal RectTransform rect = null!;
    internal AxisMask axes = AxisMask.All;

    protected override Vector2 Read() => rect.AnchoredPosition;

    protected override void Write(Vector2 value)
    {
        if (!rect.IsAlive) return;
        if (axes != AxisMask.All)
        {
            // Read again at each write, so an axis left out of the mask keeps any movement other
            // code gives it meanwhile.
            var current = rect.AnchoredPosition;
            if ((axes & AxisMask.X) == 0) value.X = current.X;
            if ((axes & AxisMask.Y) == 0) value.Y = current.Y;
        }
        rect.AnchoredPosition = value;
    }

    internal override void Reset()
    {
        base.Reset();
        rect = null!;
        axes = AxisMask.All;
    }
}
