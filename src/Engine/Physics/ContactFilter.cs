using Engine.Physics.Shapes;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Runs inside the Jitter2 step (single-threaded): notes trigger overlaps instead of letting them push,
/// drops contacts between bodies a joint keeps apart, and smooths triangle-mesh edges. It only records;
/// game code never runs here.
/// </summary>
internal sealed class ContactFilter : INarrowPhaseFilter
{
    private readonly TriangleEdgeCollisionFilter edges = new();

    public readonly List<(Collider A, Collider B)> TriggerOverlaps = new(64);

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (shapeA is IColliderShape a && shapeB is IColliderShape b)
        {
            var ca = a.Owner;
            var cb = b.Owner;
            if (ca.IsTrigger || cb.IsTrigger)
            {
                if (penetration >= 0f) TriggerOverlaps.Add((ca, cb));
                return false;
            }
            var ra = ca.owner;
            var rb = cb.owner;
            if (ra is not null && rb is not null && ra.ignoredBodies.Count > 0 && ra.IgnoresCollisionWith(rb)) return false;
        }
        return edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
    }
}
