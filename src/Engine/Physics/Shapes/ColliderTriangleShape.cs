/*
 * One triangle of a mesh, picked by index, that carries its collider.
 */
using Jitter2.Collision.Shapes;

namespace Engine.Physics.Shapes;

internal sealed class ColliderTriangleShape(Collider owner, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Owner { get; } = owner;
}
