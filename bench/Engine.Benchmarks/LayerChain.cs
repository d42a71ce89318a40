/*
 * Builds the steered chain from scene objects and components, and advances it by running whole
 * frames of a headless host. The constructor lays the ground, creates all segments, joints
 * neighbours, and finally adds a controller whose Steering component pushes the head. Steering
 * runs inside the host's fixed step, so callers only call Frame and never set the velocity
 * themselves.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;

namespace Engine.Benchmarks;

/// <summary>The benchmark chain built as the game builds its cable: scene objects, rigid bodies, sphere colliders, configurable joints.</summary>
internal sealed class LayerChain
{
    private sealed class Steering : Behaviour, IFixedUpdate
    {
        public Rigidbody Head = null!;
        private long step;

        /// <summary>
        /// The counter is passed before it is incremented, so the first step steers towards
        /// Target(0), which is the head's own starting point and gives no push.
        /// </summary>
        public void FixedUpdate() => Head.Velocity = ChainSetup.Steer(Head.Position, Head.Velocity, step++);
    }

    private readonly HeadlessHost host;
    private readonly Rigidbody head;

    public LayerChain()
    {
        // The frame time equals the step length, so one frame here covers the same 0.02 s as one
        // step of the bare chain.
        host = new HeadlessHost(frameTime: ChainSetup.Step);
        Engine.Physics.Physics.Gravity = ChainSetup.Gravity;
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0f, -ChainSetup.GroundSize.Y / 2f, 0f);
        ground.AddComponent<BoxCollider>().Size = ChainSetup.GroundSize;

        var root = new SceneObject("Cable");
        var bodies = new Rigidbody[ChainSetup.Segments];
        for (int i = 0; i < bodies.Length; i++)
        {
            var segment = new SceneObject("Segment" + i, root.Transform) { Tag = "CableSegment" };
            segment.Transform.LocalPosition = ChainSetup.SegmentPosition(i);
            var rb = segment.AddComponent<Rigidbody>();
            rb.Drag = 1f;
            segment.AddComponent<SphereCollider>().Radius = ChainSetup.Radius;
            bodies[i] = rb;
        }
        // Joints wait for a second pass because each needs the next segment's body to exist. The
        // last segment gets no joint of its own, so 30 bodies make 29 joints.
        for (int i = 0; i + 1 < bodies.Length; i++)
        {
            var joint = bodies[i].SceneObject.AddComponent<ConfigurableJoint>();
            // Locked linear motion holds the two bodies together at the joint, while limited
            // angular motion lets the chain bend within the 60 degree limits set below.
            joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
            joint.AngularXMotion = joint.AngularYMotion = joint.AngularZMotion = ConfigurableJointMotion.Limited;
            joint.HighAngularXLimit = new SoftJointLimit(60f);
            joint.AngularYLimit = new SoftJointLimit(60f);
            joint.AngularZLimit = new SoftJointLimit(60f);
            joint.ConnectedBody = bodies[i + 1];
        }
        head = bodies[0];
        new SceneObject("Controller").AddComponent<Steering>().Head = head;
        World = PhysicsWorld.For(host.Runtime);
    }

    public PhysicsWorld World { get; }

    /// <summary>One engine frame of 0.02 s: exactly one fixed step with the steering, the physics step, read-back and callbacks.</summary>
    public void Frame() => host.RunFrame();

    public Vector3 HeadPosition => head.Position;
}
