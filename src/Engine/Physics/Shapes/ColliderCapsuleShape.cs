/*
 * A Jitter2 capsule that carries its collider; length excludes the round caps.
 */
using Jitter2.Collision.Shapes;

namespace Engine.Physics.Shapes;

internal sealed class ColliderCapsuleShape(Collider owner, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Owner { get; } = owner;
}
