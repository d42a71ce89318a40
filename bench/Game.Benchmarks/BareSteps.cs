using System.Numerics;
using _Drenvik_.Scripts.Game.CableManagement;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Game.Benchmarks;

/// <summary>
/// Steps the Jitter2 world that a <see cref="SteadyPlay"/> run owns, straight, without the engine's
/// physics layer or the game: the same bodies, shapes, joints, substeps and solver iterations. Jitter2
/// applies gravity and drag itself here; the head gets the same pushes the game's steering gives it
/// for the same thumb (a velocity change along the drag, then the per-axis speed limit), and the
/// cable is moved back at the end of the runway as in play.
/// </summary>
internal sealed class BareSteps
{
    private readonly World world;
    private readonly JRigidBody head;
    private readonly JRigidBody[] cableBodies;
    private readonly float push;
    private readonly float maxSpeed;
    private long step;

    public BareSteps(SteadyPlay play)
    {
        world = play.World.Jitter;
        var cable = play.Cable;
        var segments = cable.CableSegments;
        cableBodies = new JRigidBody[segments.Count];
        for (int i = 0; i < segments.Count; i++) cableBodies[i] = segments[i].RigidBody.body!;
        head = cableBodies[0];
        var controller = cable.GetComponent<CableController>()!;
        push = CableController.StepForce(controller.ForceToApply, Step, segments.Count);
        maxSpeed = controller.MaximumVelocity;

        var gravity = controller.MinimumGravity;
        world.Gravity = new JVector(gravity.X, gravity.Y, gravity.Z);
        var filter = new BareFilter();
        foreach (var body in world.RigidBodies)
        {
            foreach (var shape in body.Shapes)
                if (shape is Engine.Physics.Shapes.IColliderShape { Owner.IsTrigger: true }) filter.AddTrigger(shape);
            if (body.Tag is not Engine.Physics.Rigidbody rb) continue;
            foreach (var other in rb.ignoredBodies)
                if (other.body is { } otherBody) filter.IgnorePair(body.RigidBodyId, otherBody.RigidBodyId);
            if (body.MotionType != MotionType.Dynamic) continue;
            body.AffectedByGravity = rb.UseGravity;
            body.Damping = (Math.Clamp(rb.Drag * Step, 0f, 1f), Math.Clamp(rb.AngularDrag * Step, 0f, 1f));
        }
        world.NarrowPhaseFilter = filter;
    }

    public const float Step = 0.02f;

    /// <summary>One 0.02 s step: the head's push for this moment of the drag, then Jitter2's step.</summary>
    public void StepOnce()
    {
        var d = DragPattern.Direction(step++ * (double)Step);
        var v = head.Velocity + new JVector(0f, push * d.Y, push * d.X);
        head.Velocity = new JVector(Math.Clamp(v.X, -maxSpeed, maxSpeed), Math.Clamp(v.Y, -1.25f * maxSpeed, maxSpeed), Math.Clamp(v.Z, -maxSpeed, maxSpeed));
        world.Step(Step, false);
        if (head.Position.Z > SteadyPlay.ReplaceAtZ)
        {
            var back = new JVector(0f, 0f, -SteadyPlay.Runway);
            foreach (var body in cableBodies) body.Position += back;
        }
    }

    public Vector3 HeadPosition => new(head.Position.X, head.Position.Y, head.Position.Z);
}
