using Engine.Physics.Shapes;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Runs inside the Jitter2 step (single-threaded): keeps bodies a joint holds apart out of the narrow
/// phase, notes trigger overlaps instead of letting them push, and smooths triangle-mesh edges. It only records;
/// game code never runs here.
/// </summary>
internal sealed class ContactFilter : INarrowPhaseFilter, IBroadPhaseFilter
{
    /// <summary>
    /// Bodies a joint keeps apart are never tested: neighbouring cable segments overlap their bounding
    /// boxes by design, and testing each such pair only to drop its contact was about a fifth of the
    /// narrow phase of a cable on a floor.
    /// </summary>
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is IColliderShape a && proxyB is IColliderShape b)
        {
            var ra = a.Owner.owner;
            var rb = b.Owner.owner;
            if (ra is not null && rb is not null && ra.ignoredBodies.Count > 0 && ra.IgnoresCollisionWith(rb)) return false;
        }
        return true;
    }

    private readonly TriangleEdgeCollisionFilter edges = new();

    /// <summary>
    /// How far apart two solid shapes may be and still count as touching. Jitter2 drops a contact point
    /// once it has slid further than its break threshold within a step, so a body sliding along the ground
    /// faster than about two units per second would otherwise never report its contact as continuing.
    /// </summary>
    public const float TouchMargin = 0.01f;

    public readonly List<(Collider A, Collider B)> TriggerOverlaps = new(64);

    /// <summary>Solid pairs the narrow phase found touching this step, whether or not a contact point survived the step.</summary>
    public readonly List<(Collider A, Collider B)> SolidTouches = new(256);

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
            bool keep = edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
            if (keep && penetration >= -TouchMargin) SolidTouches.Add((ca, cb));
            return keep;
        }
        return edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
    }
}
