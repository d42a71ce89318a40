/*
 * Builds a Jitter2 world with a static box and a row of spheres jointed neighbour to neighbour,
 * then advances it by one fixed step per Step call. Each call sets the head's velocity through
 * ChainSetup.Steer before the world steps, so the solver already works with the steered speed. The
 * step counter alone moves the steering target, so every new instance chases the same sequence of
 * targets.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Engine.Benchmarks;

/// <summary>The benchmark chain built straight on Jitter2, with the same bodies, constraints and solver settings.</summary>
internal sealed class BareJitterChain : IDisposable
{
    private readonly World world;
    private readonly RigidBody[] segments = new RigidBody[ChainSetup.Segments];
    private long step;

    public BareJitterChain()
    {
        world = new World
        {
            Gravity = new JVector(ChainSetup.Gravity.X, ChainSetup.Gravity.Y, ChainSetup.Gravity.Z),
            SubstepCount = Engine.Physics.PhysicsWorld.DefaultSubsteps,
            SolverIterations = (6, 4),
        };
        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(ChainSetup.GroundSize.X, ChainSetup.GroundSize.Y, ChainSetup.GroundSize.Z));
        // Half the box's height below zero puts its top face at y = 0: with a height of 1 the
        // centre sits at -0.5, and spheres of radius 0.5 centred at y = 0.5 start just touching
        // it.
        ground.Position = new JVector(0f, -ChainSetup.GroundSize.Y / 2f, 0f);
        ground.MotionType = MotionType.Static;
        ground.Friction = 0.6f;

        for (int i = 0; i < segments.Length; i++)
        {
            var body = world.CreateRigidBody();
            body.AddShape(new SphereShape(ChainSetup.Radius));
            var p = ChainSetup.SegmentPosition(i);
            body.Position = new JVector(p.X, p.Y, p.Z);
            body.SetMassInertia(1f);
            body.Friction = 0.6f;
            // Rates per second are turned into a share for one step: 1 * 0.02 = 0.02 linear and
            // 0.05 * 0.02 = 0.001 angular.
            body.Damping = (1f * ChainSetup.Step, 0.05f * ChainSetup.Step);
            segments[i] = body;
        }
        for (int i = 0; i + 1 < segments.Length; i++)
        {
            var a = segments[i];
            var b = segments[i + 1];
            var socket = world.CreateConstraint<BallSocket>(a, b);
            // The anchor is the centre of the segment nearer the head, so the next one swings
            // about it at the 1.2 spacing.
            socket.Initialize(a.Position);
            var cone = world.CreateConstraint<ConeLimit>(a, b);
            cone.Initialize(JVector.UnitX, AngularLimit.FromDegree(0f, 60f));
            var twist = world.CreateConstraint<TwistAngle>(a, b);
            twist.Initialize(JVector.UnitX, JVector.UnitX, AngularLimit.FromDegree(-60f, 60f));
        }
    }

    public void Step()
    {
        var head = segments[0];
        var v = ChainSetup.Steer(ToNumerics(head.Position), ToNumerics(head.Velocity), step++);
        head.Velocity = new JVector(v.X, v.Y, v.Z);
        // The false keeps the solver on the calling thread, the only one whose allocations the
        // smoke run counts.
        world.Step(ChainSetup.Step, false);
    }

    public Vector3 HeadPosition => ToNumerics(segments[0].Position);

    private static Vector3 ToNumerics(JVector v) => new(v.X, v.Y, v.Z);

    public void Dispose() => world.Dispose();
}
