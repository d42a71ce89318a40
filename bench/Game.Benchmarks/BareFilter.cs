using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Game.Benchmarks;

/// <summary>
/// What a game built straight on Jitter2 filters in its narrow phase, worked out once: trigger shapes do
/// not push, jointed neighbours do not collide, triangle-mesh edges are smoothed by Jitter2's own filter.
/// </summary>
internal sealed class BareFilter : INarrowPhaseFilter
{
    private readonly TriangleEdgeCollisionFilter edges = new();
    private readonly HashSet<ulong> triggers = new();
    private readonly HashSet<(ulong, ulong)> ignoredPairs = new();

    public void AddTrigger(RigidBodyShape shape) => triggers.Add(shape.ShapeId);

    public void IgnorePair(ulong bodyA, ulong bodyB) => ignoredPairs.Add(bodyA < bodyB ? (bodyA, bodyB) : (bodyB, bodyA));

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (triggers.Contains(shapeA.ShapeId) || triggers.Contains(shapeB.ShapeId)) return false;
        ulong a = shapeA.RigidBody.RigidBodyId, b = shapeB.RigidBody.RigidBodyId;
        if (ignoredPairs.Contains(a < b ? (a, b) : (b, a))) return false;
        return edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
    }
}
