/*
 * Lets a Jitter2 box shape lead back to its collider.
 */
using Jitter2.Collision.Shapes;

namespace Engine.Physics.Shapes;

internal sealed class ColliderBoxShape(Collider owner, Jitter2.LinearMath.JVector size) : BoxShape(size), IColliderShape
{
    public Collider Owner { get; } = owner;
}
