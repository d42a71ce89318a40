/*
 * Reads and writes one vector of a transform for the Vector3 tween logic it inherits, with a mask
 * that limits which axes a write changes.
 */
using System.Numerics;

namespace Packages.Tweening;

/// <summary>Moves or scales a transform, on all axes or on one.</summary>
internal sealed class TransformTweener : ValueTweener<Vector3>
{
    internal Transform transform = null!;
    internal TransformProperty property;
    internal AxisMask axes = AxisMask.All;

    protected override Vector3 Read() => property switch
    {
        TransformProperty.Position => transform.Position,
        TransformProperty.LocalPosition => transform.LocalPosition,
        _ => transform.LocalScale,
    };

    protected override void Write(Vector3 value)
    {
        // SetTarget can point the target elsewhere, so the manager's check of the target does not
        // cover this transform.
        if (!transform.IsAlive) return;
        if (axes != AxisMask.All)
        {
            // Masked-out axes are read afresh on every write, which lets tweens on different axes
            // of one property run together.
            var current = Read();
            if ((axes & AxisMask.X) == 0) value.X = current.X;
            if ((axes & AxisMask.Y) == 0) value.Y = current.Y;
            if ((axes & AxisMask.Z) == 0) value.Z = current.Z;
        }
        switch (property)
        {
            case TransformProperty.Position: transform.Position = value; break;
            case TransformProperty.LocalPosition: transform.LocalPosition = value; break;
            default: transform.LocalScale = value; break;
        }
    }

    internal override void Reset()
    {
        base.Reset();
        // Drops the reference so that a pooled core does not keep the transform reachable.
        transform = null!;
        axes = AxisMask.All;
    }
}
