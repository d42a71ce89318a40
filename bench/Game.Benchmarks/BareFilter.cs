using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Game.Benchmarks;

/// <summary>
/// What a game built straight on Jitter2 filters, worked out once: jointed neighbours are never tested
/// (Jitter2's broad-phase filter, as its documentation has it for pairs to exclude), trigger shapes do not
/// push, triangle-mesh edges are smoothed by Jitter2's own filter.
/// </summary>
internal sealed class BareFilter : INarrowPhaseFilter, IBroadPhaseFilter
{
    private readonly TriangleEdgeCollisionFilter edges = new();
    private readonly HashSet<ulong> triggers = new();
    private readonly HashSet<(ulong, ulong)> ignoredPairs = new();

    public void AddTrigger(RigidBodyShape shape) => triggers.Add(shape.ShapeId);

    public void IgnorePair(ulong bodyA, ulong bodyB) => ignoredPairs.Add(bodyA < bodyB ? (bodyA, bodyB) : (bodyB, bodyA));

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape shapeA || proxyB is not RigidBodyShape shapeB) return true;
        ulong a = shapeA.RigidBody.RigidBodyId, b = shapeB.RigidBody.RigidBodyId;
        return !ignoredPairs.Contains(a < b ? (a, b) : (b, a));
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (triggers.Contains(shapeA.ShapeId) || triggers.Contains(shapeB.ShapeId)) return false;
        return edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
    }
}
