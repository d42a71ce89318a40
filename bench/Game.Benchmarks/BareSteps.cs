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
/// applies gravity and drag itself here; the cable gets the same pushes the game's steering gives it
/// for the same thumb: a velocity change along the drag for the head, each segment of the front 70 %
/// pulled towards the one before it (on the runway every segment is on the ground), then the per-axis
/// speed limit on those segments. Without the pulls the head alone could not drag the cable along,
/// which left it standing still and made the bare step cheaper than any played one. The cable is moved
/// back at the end of the runway as in play.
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

        var g = controller.MinimumGravity;
        gravity = new JVector(g.X, g.Y, g.Z);
        engineGravity = world.Gravity;
        engineFilter = world.NarrowPhaseFilter;
        engineBroadPhaseFilter = world.BroadPhaseFilter;
        foreach (var body in world.RigidBodies)
        {
            foreach (var shape in body.Shapes)
                if (shape is Engine.Physics.Shapes.IColliderShape { Owner.IsTrigger: true }) filter.AddTrigger(shape);
            if (body.Tag is not Engine.Physics.Rigidbody rb) continue;
            foreach (var other in rb.ignoredBodies)
                if (other.body is { } otherBody) filter.IgnorePair(body.RigidBodyId, otherBody.RigidBodyId);
            if (body.MotionType == MotionType.Dynamic) dynamicBodies.Add((body, rb));
        }
        Enter();
    }

    private readonly BareFilter filter = new();
    private readonly List<(JRigidBody Body, Engine.Physics.Rigidbody Owner)> dynamicBodies = new();
    private readonly JVector gravity, engineGravity;
    private readonly Jitter2.Collision.INarrowPhaseFilter? engineFilter;
    private readonly Jitter2.Collision.IBroadPhaseFilter? engineBroadPhaseFilter;

    /// <summary>Jitter2 takes over gravity, drag and the narrow-phase filter (the state a new instance starts in).</summary>
    public void Enter()
    {
        world.Gravity = gravity;
        foreach (var (body, rb) in dynamicBodies)
        {
            body.AffectedByGravity = rb.UseGravity;
            body.Damping = (Math.Clamp(rb.Drag * Step, 0f, 1f), Math.Clamp(rb.AngularDrag * Step, 0f, 1f));
        }
        world.NarrowPhaseFilter = filter;
        world.BroadPhaseFilter = filter;
    }

    /// <summary>Hands the world back to the engine as its physics layer set it up, so the game can play on.</summary>
    public void Leave()
    {
        world.Gravity = engineGravity;
        foreach (var (body, _) in dynamicBodies)
        {
            body.AffectedByGravity = false;
            body.Damping = (0f, 0f);
        }
        world.NarrowPhaseFilter = engineFilter;
        world.BroadPhaseFilter = engineBroadPhaseFilter;
    }

    public const float Step = 0.02f;

    /// <summary>One 0.02 s step: the head's push for this moment of the drag, then Jitter2's step.</summary>
    public void StepOnce()
    {
        var d = DragPattern.Direction(step++ * (double)Step);
        head.Velocity += new JVector(0f, push * d.Y, push * d.X);
        int pulled = CableController.LimitIndex(cableBodies.Length);
        for (int i = 1; i < pulled; i++)
        {
            var body = cableBodies[i];
            var towards = cableBodies[i - 1].Position - body.Position;
            float length = towards.Length();
            if (length > 1e-6f) body.Velocity += towards * ((i == 1 ? 0.4f : 0.3f) * push / length);
        }
        for (int i = 0; i < pulled; i++)
        {
            var body = cableBodies[i];
            var v = body.Velocity;
            var clamped = new JVector(Math.Clamp(v.X, -maxSpeed, maxSpeed), Math.Clamp(v.Y, -1.25f * maxSpeed, maxSpeed), Math.Clamp(v.Z, -maxSpeed, maxSpeed));
            if (clamped != v) body.Velocity = clamped;
        }
        world.Step(Step, false);
        if (head.Position.Z > SteadyPlay.ReplaceAtZ)
        {
            var back = new JVector(0f, 0f, -SteadyPlay.Runway);
            foreach (var body in cableBodies) body.Position += back;
        }
    }

    public Vector3 HeadPosition => new(head.Position.X, head.Position.Y, head.Position.Z);
}
