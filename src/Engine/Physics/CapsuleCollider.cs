/*
 * Turns a radius, a total height and an axis into one physics primitive, a capsule or, when too
 * short, a sphere. Setters check the value, skip unchanged ones and otherwise mark the shape
 * dirty, which queues a rebuild once the collider is in use. CreateShapes sizes the primitive from
 * the scale, then AddPrimitive calls PrimitiveFrame to turn and offset it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics.Shapes;
using Jitter2.Collision.Shapes;
using Engine.Content;

namespace Engine.Physics;

/// <summary>A capsule whose <see cref="Height"/> includes both rounded ends; a height under two radii makes it a sphere.</summary>
public sealed class CapsuleCollider : Collider
{
    [Designer, ContentRange(1e-3, 1000)] private float radius = 0.5f;
    [Designer, ContentRange(0, 1000)] private float height = 2f;
    [Designer] private CapsuleDirection direction = CapsuleDirection.Y;

    public float Radius
    {
        get => radius;
        set { PhysicsGuard.Positive(value, nameof(Radius)); if (radius == value) return; radius = value; MarkShapeDirty(); }
    }

    public float Height
    {
        get => height;
        // Zero is allowed because CreateShapes falls back to a sphere for short heights.
        set { PhysicsGuard.NonNegative(value, nameof(Height)); if (height == value) return; height = value; MarkShapeDirty(); }
    }

    public CapsuleDirection Direction
    {
        get => direction;
        set
        {
            if (!Enum.IsDefined(value)) throw new ArgumentOutOfRangeException(nameof(Direction), value, "A capsule runs along X, Y or Z.");
            if (direction == value) return;
            direction = value;
            MarkShapeDirty();
        }
    }

    /// <summary>
    /// TryMoveShapes also calls this, so a moved shape keeps the same axis as a newly built one.
    /// </summary>
    internal override void PrimitiveFrame(Vector3 scale, out Vector3 offset, out Quaternion localRotation)
    {
        base.PrimitiveFrame(scale, out offset, out _);
        // Jitter2 capsules run along Y.
        localRotation = direction switch
        {
            CapsuleDirection.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
            CapsuleDirection.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
    }

    internal override void CreateShapes(in ShapePose pose, List<RigidBodyShape> into)
    {
        // Mirrored (negative) scales must not give negative sizes; the centre offset still uses
        // the signed scale.
        var s = Vector3.Abs(pose.Scale);
        (float along, float across) = direction switch
        {
            CapsuleDirection.X => (s.X, MathF.Max(s.Y, s.Z)),
            CapsuleDirection.Z => (s.Z, MathF.Max(s.X, s.Y)),
            _ => (s.Y, MathF.Max(s.X, s.Z)),
        };
        float r = radius * across;
        // Straight part between the caps: radius 0.5, height 2 and scale (1, 2, 1) along Y give 4
        // - 1 = 3; scale (3, 1, 1) gives 2 - 3 = -1, hence a sphere of radius 1.5.
        float length = height * along - 2f * r;
        RigidBodyShape primitive = length > 1e-4f ? new ColliderCapsuleShape(this, r, length) : new ColliderSphereShape(this, r);
        AddPrimitive(primitive, pose, into);
    }
}
