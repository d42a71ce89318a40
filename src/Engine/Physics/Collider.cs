using System.Numerics;
using Engine.Core;
using Engine.Physics.Shapes;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;
using Engine.Content;

namespace Engine.Physics;

/// <summary>
/// A collision shape on a scene object. It joins the nearest <see cref="Rigidbody"/> on its object or
/// above it as part of one compound body; without one it is static, and moving it by code moves it in
/// the physics world too.
/// </summary>
public abstract class Collider : Component, IEngineComponent
{
    [Designer] private bool isTrigger;
    [Designer] private Vector3 center;
    [Designer, ContentRange(0, 10)] private float friction = 0.6f;
    [Designer, ContentRange(0, 1)] private float bounciness;

    internal PhysicsWorld? world;
    internal int id;
    internal bool wanted;
    internal bool inWorld;
    internal bool queued;
    internal bool shapeDirty;
    internal Rigidbody? owner;
    internal JRigidBody? staticBody;
    internal readonly List<RigidBodyShape> shapes = new(1);
    internal Transform? cachedParent;
    internal ShapePose cachedPose;

    /// <summary>A trigger reports overlaps and pushes nothing.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger == value) return; isTrigger = value; MarkShapeDirty(); }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set { PhysicsGuard.Finite(value, nameof(Center)); if (center == value) return; center = value; MarkShapeDirty(); }
    }

    /// <summary>Friction coefficient (0 slides freely). A body uses the value of its first collider.</summary>
    public float Friction
    {
        get => friction;
        set { PhysicsGuard.NonNegative(value, nameof(Friction)); friction = value; MarkShapeDirty(); }
    }

    /// <summary>Restitution from 0 (no bounce) to 1. A body uses the value of its first collider.</summary>
    public float Bounciness
    {
        get => bounciness;
        set { PhysicsGuard.Range01(value, nameof(Bounciness)); bounciness = value; MarkShapeDirty(); }
    }

    /// <summary>The body this collider belongs to, or null when it is static.</summary>
    public Rigidbody? AttachedRigidbody => inWorld ? owner : FindBody();

    internal bool ContactsLive => wanted && IsAlive;

    internal Rigidbody? FindBody()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.wanted) return rb;
        }
        return null;
    }

    void IEngineComponent.OnRegistered(Runtime runtime)
    {
        world = PhysicsWorld.For(runtime);
        world.Register(this);
    }

    void IEngineComponent.OnUnregistered(Runtime runtime) => world?.Unregister(this);

    /// <summary>Rebuilds the shapes at the next step (a size or flag changed).</summary>
    protected void MarkShapeDirty()
    {
        if (world is null || !wanted) return;
        shapeDirty = true;
        world.Queue(this);
    }

    /// <summary>Adds the Jitter2 shapes for this collider, placed by <paramref name="pose"/> in the body's frame.</summary>
    internal abstract void CreateShapes(in ShapePose pose, List<RigidBodyShape> into);

    /// <summary>Whether turning the object leaves the shape as it is in the world, so a turn alone need not reach the solver.</summary>
    internal virtual bool ShapeIgnoresRotation => false;

    /// <summary>Whether the shape contributes mass; triggers and triangle meshes do not.</summary>
    internal virtual bool HasVolume => !isTrigger;

    /// <summary>Changes a placed shape in place when only the pose moved; false when it must be rebuilt.</summary>
    internal bool TryMoveShapes(in ShapePose pose)
    {
        if (shapes.Count != 1 || shapes[0] is not ColliderTransformedShape moved) return false;
        if (Vector3.DistanceSquared(pose.Scale, cachedPose.Scale) > 1e-10f) return false;
        PrimitiveFrame(pose.Scale, out var offset, out var localRotation);
        if (pose.IsIdentity(offset, localRotation)) return false;
        moved.Translation = (pose.Position + Vector3.Transform(offset, pose.Rotation)).ToJ();
        moved.Transformation = JMatrix.CreateFromQuaternion((pose.Rotation * localRotation).ToJ());
        moved.UpdateWorldBoundingBox();
        return true;
    }

    /// <summary>Offset and rotation of the primitive inside the collider's own frame.</summary>
    internal virtual void PrimitiveFrame(Vector3 scale, out Vector3 offset, out Quaternion localRotation)
    {
        offset = center * scale;
        localRotation = Quaternion.Identity;
    }

    /// <summary>Places one primitive: bare at the body origin when it can, wrapped otherwise.</summary>
    private protected void AddPrimitive(RigidBodyShape primitive, in ShapePose pose, List<RigidBodyShape> into)
    {
        PrimitiveFrame(pose.Scale, out var offset, out var localRotation);
        if (pose.IsIdentity(offset, localRotation))
        {
            into.Add(primitive);
            return;
        }
        var translation = (pose.Position + Vector3.Transform(offset, pose.Rotation)).ToJ();
        var rotation = JMatrix.CreateFromQuaternion((pose.Rotation * localRotation).ToJ());
        into.Add(new ColliderTransformedShape(this, primitive, translation, rotation));
    }
}
