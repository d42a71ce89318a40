using System.Numerics;
using Engine.Core;
using Engine.Physics.Shapes;
using Jitter2.Collision.Shapes;

namespace Engine.Physics;

/// <summary>A box of full edge lengths <see cref="Size"/> around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    // A box needs a real extent on every side: the physics takes no flat or empty one.
    [Designer, Content.ContentRange(1e-3, 1e5)] private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set
        {
            PhysicsGuard.Finite(value, nameof(Size));
            if (!(value.X > 0f && value.Y > 0f && value.Z > 0f))
                throw new ArgumentOutOfRangeException(nameof(Size), value, "Every edge of a box must be longer than zero.");
            if (size == value) return;
            size = value;
            MarkShapeDirty();
        }
    }

    /// <summary>
    /// Scale multiplies each edge, and the absolute value keeps edges positive on mirrored objects:
    /// size 2 at scale -3 gives 6.
    /// </summary>
    internal override void CreateShapes(in ShapePose pose, List<RigidBodyShape> into) =>
        AddPrimitive(new ColliderBoxShape(this, Vector3.Abs(size * pose.Scale).ToJ()), pose, into);
}
