using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics.Shapes;

/// <summary>A primitive placed off the body's origin (a child collider or one with a centre).</summary>
internal sealed class ColliderTransformedShape(Collider owner, RigidBodyShape shape, JVector translation, JMatrix transform)
    : TransformedShape(shape, in translation, in transform), IColliderShape
{
    public Collider Owner { get; } = owner;
}
