using Engine.Core;
using Engine.Physics.Shapes;
using Jitter2.Collision.Shapes;
using Engine.Content;

namespace Engine.Physics;

/// <summary>A sphere; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    [Designer, ContentRange(1e-3, 1000)] private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set { PhysicsGuard.Positive(value, nameof(Radius)); if (radius == value) return; radius = value; MarkShapeDirty(); }
    }

    /// <summary>A sphere on its object's origin looks the same however the object turns.</summary>
    internal override bool ShapeIgnoresRotation => Center == System.Numerics.Vector3.Zero;

    internal override void CreateShapes(in ShapePose pose, List<RigidBodyShape> into) =>
        AddPrimitive(new ColliderSphereShape(this, radius * PhysicsMath.MaxAbs(pose.Scale)), pose, into);
}
