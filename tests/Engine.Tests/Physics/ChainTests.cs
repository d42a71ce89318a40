/*
 * Checks that jointed chains built by PhysicsScene hold together: spacing, bend and twist limits,
 * coming to rest, growing by a cloned segment, and giving repeatable results. The tests create a
 * HeadlessHost, set gravity, build the scene and then advance frames before reading positions. In
 * the dragged runs HeadDragger pushes the first segment in FixedUpdate and the joints pull the
 * rest along. ChainWatch keeps the worst values seen over a run, so a brief violation halfway
 * through still fails the asserts at the end.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;
using PhysicsSettings = Engine.Physics.Physics;

namespace Engine.Tests.Physics;

public sealed class ChainTests
{
    /// <summary>
    /// Allowed stretch or squeeze of a link in world units, about 4% of the 1.2 spacing.
    /// </summary>
    private const float SpacingTolerance = 0.05f;
    /// <summary>
    /// Degrees a joint may overshoot its 60 degree limit, so a measured 62.9 still passes.
    /// </summary>
    private const float AngleTolerance = 3f;

    /// <summary>Steers the head like the game: a velocity-change push towards a moving target, then a speed clamp.</summary>
    private sealed class HeadDragger : Behaviour, IFixedUpdate
    {
        /// <summary>
        /// Must be set before the first fixed step, because FixedUpdate takes element 0 as the
        /// head.
        /// </summary>
        public List<Rigidbody> Segments = null!;
        public Func<float, Vector3> Target = _ => Vector3.Zero;
        public float MaxSpeed = 7f;
        private float time;

        public void FixedUpdate()
        {
            time += Clock.DeltaTime;
            var head = Segments[0];
            var toTarget = Target(time) - head.Position;
            // Normalising a zero vector gives NaN, so no push is added within 0.001 units of the
            // target (1e-6 squared). Farther out the push is 1.2 per step whatever the distance.
            var push = toTarget.LengthSquared() > 1e-6f ? Vector3.Normalize(toTarget) * 1.2f : Vector3.Zero;
            head.AddForce(push, ForceMode.VelocityChange);
            // The velocity read here already includes the push, so the clamp bounds the speed that
            // goes into the step. The axes are clamped separately and falling may be faster: with
            // MaxSpeed 7, Y may range from -8.75 to 7.
            var v = head.Velocity;
            head.Velocity = new Vector3(Math.Clamp(v.X, -MaxSpeed, MaxSpeed), Math.Clamp(v.Y, -1.25f * MaxSpeed, MaxSpeed), Math.Clamp(v.Z, -MaxSpeed, MaxSpeed));
        }
    }

    private sealed class ChainWatch
    {
        /// <summary>
        /// Absolute deviation, so links of 1.17 and 1.23 both count as 0.03.
        /// </summary>
        public float WorstSpacingError;
        public float WorstTwist;
        public float WorstSwing;
        public float LowestY = float.MaxValue;
        public bool AllFinite = true;

        /// <summary>
        /// Folds the current pose into the running extremes. It has to run after each frame, as a
        /// violation between two calls would go unseen.
        /// </summary>
        public void Check(List<Rigidbody> chain)
        {
            for (int i = 0; i < chain.Count; i++)
            {
                var p = chain[i].Transform.Position;
                AllFinite &= float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z);
                LowestY = MathF.Min(LowestY, p.Y);
                // The head has no segment before it, so just its position is checked.
                if (i == 0) continue;
                float d = Vector3.Distance(chain[i - 1].Transform.Position, p);
                WorstSpacingError = MathF.Max(WorstSpacingError, MathF.Abs(d - PhysicsScene.Spacing));
                var (twist, swing) = PhysicsScene.TwistSwing(chain[i - 1].Transform.Rotation, chain[i].Transform.Rotation);
                // How much of a rotation counts as twist depends on the decomposition once the swing is large,
                // so the twist limit is checked where the decompositions agree.
                if (swing < 30f) WorstTwist = MathF.Max(WorstTwist, twist);
                WorstSwing = MathF.Max(WorstSwing, swing);
            }
        }
    }

    public static TheoryData<int, bool> Chains => new() { { 10, false }, { 10, true }, { 60, false } };

    [Theory]
    [MemberData(nameof(Chains))]
    public void Chain_lying_on_a_box_keeps_spacing_and_angular_limits_while_its_head_is_dragged(int count, bool capsules)
    {
        var host = new HeadlessHost(frameTime: 1.0 / 60.0);
        PhysicsSettings.Gravity = new Vector3(0f, -10f, 0f);
        PhysicsScene.Ground(size: new Vector3(60f, 1f, 400f));
        var chain = PhysicsScene.Chain(count, new Vector3(0f, 0.5f, 0f), capsules);
        var dragger = new SceneObject("Steering").AddComponent<HeadDragger>();
        dragger.Segments = chain;
        // Up the track, a sharp turn, a loop and a hop: every limit gets pulled on.
        dragger.Target = t => new Vector3(6f * MathF.Sin(t * 1.3f), 0.5f + (t % 3f < 0.4f ? 3f : 0f), 8f * t - 12f * MathF.Sin(t * 0.7f));
        var watch = new ChainWatch();

        // 600 frames of 1/60 s make 10 s. The target jumps from Y 0.5 to 3.5 for 0.4 s in every 3
        // s, so the run includes four hops.
        for (int frame = 0; frame < 600; frame++)
        {
            host.RunFrame();
            watch.Check(chain);
        }

        Assert.True(watch.AllFinite);
        Assert.True(watch.WorstSpacingError < SpacingTolerance, $"spacing off by {watch.WorstSpacingError}");
        Assert.True(watch.WorstTwist < 60f + AngleTolerance, $"twist {watch.WorstTwist}");
        Assert.True(watch.WorstSwing < 60f + AngleTolerance, $"swing {watch.WorstSwing}");
        // The ground's top is at Y 0, so a resting sphere has its centre at 0.5 and a capsule
        // lying flat at 0.45. A limit of 0.3 tolerates brief penetration but not sinking in.
        Assert.True(watch.LowestY > 0.3f, $"a segment sank to {watch.LowestY}");
    }

    [Fact]
    public void Chain_left_alone_on_a_box_comes_to_rest_without_jitter()
    {
        var host = new HeadlessHost(frameTime: 0.02);
        PhysicsSettings.Gravity = new Vector3(0f, -30f, 0f);
        // Sleeping bodies would stand still however the solver behaved; keeping them awake makes
        // the test measure the contacts and joints themselves.
        PhysicsWorld.For(host.Runtime).AllowSleeping = false;
        PhysicsScene.Ground();
        var chain = PhysicsScene.Chain(30, new Vector3(0f, 0.5f, 0f));
        host.RunFor(3.0);
        // Taken after 3 s of settling. Comparing positions 2 s later catches slow creep that stays
        // under the velocity limit.
        var before = chain.Select(s => s.Transform.Position).ToArray();
        host.RunFor(2.0);
        for (int i = 0; i < chain.Count; i++)
        {
            Assert.True(chain[i].Velocity.Length() < 0.02f, $"segment {i} still moves at {chain[i].Velocity}");
            Assert.True(Vector3.Distance(before[i], chain[i].Transform.Position) < 0.01f, $"segment {i} crept");
        }
    }

    [Fact]
    public void Cloned_segment_comes_up_with_its_body_and_a_joint_added_at_run_time_holds()
    {
        var host = new HeadlessHost(frameTime: 0.02);
        PhysicsSettings.Gravity = new Vector3(0f, -10f, 0f);
        PhysicsScene.Ground();
        var chain = PhysicsScene.Chain(3, new Vector3(0f, 0.5f, 0f));
        host.RunFrames(5);

        // The tail carries no joint of its own, since Chain puts each joint on the earlier segment
        // of a pair. The clone therefore brings no stray joint with it.
        var tail = chain[^1];
        var copy = SceneObject.Instantiate(tail.SceneObject, tail.Transform.Parent);
        // Places the copy one spacing behind the tail, at Z -3.6 after -2.4. Position and rotation
        // are set before the joint is added, because the automatic anchor depends on them.
        copy.Transform.LocalPosition = tail.Transform.LocalPosition - new Vector3(0f, 0f, PhysicsScene.Spacing);
        copy.Transform.LocalRotation = Quaternion.Identity;
        var copyBody = copy.GetComponent<Rigidbody>()!;
        var joint = PhysicsScene.AddCableJoint(tail, copyBody);
        chain.Add(copyBody);

        host.RunFrames(2);
        Assert.True(joint.IsActive);
        // The anchor is expressed in the copy's space: the tail lies 1.2 ahead of it along +Z.
        Assert.Equal(new Vector3(0f, 0f, PhysicsScene.Spacing), joint.ConnectedAnchor, new Vec3Comparer(1e-3f));

        chain[0].AddForce(new Vector3(0f, 0f, 6f), ForceMode.VelocityChange);
        host.RunFrames(60);
        for (int i = 1; i < chain.Count; i++)
            Assert.InRange(Vector3.Distance(chain[i - 1].Position, chain[i].Position), 1.15f, 1.25f);
        // The copy started at Z -3.6, so any greater Z shows that the new joint passed the pull
        // on.
        Assert.True(copyBody.Position.Z > -3f * PhysicsScene.Spacing, "the new tail was pulled along");
    }

    [Fact]
    public void Same_input_gives_the_same_chain_state()
    {
        static Vector3[] Run()
        {
            var host = new HeadlessHost(frameTime: 1.0 / 60.0);
            PhysicsSettings.Gravity = new Vector3(0f, -10f, 0f);
            PhysicsScene.Ground();
            var chain = PhysicsScene.Chain(20, new Vector3(0f, 0.5f, 0f));
            var dragger = new SceneObject("Steering").AddComponent<HeadDragger>();
            dragger.Segments = chain;
            dragger.Target = t => new Vector3(4f * MathF.Sin(t), 0.5f, 6f * t);
            host.RunFor(3.0);
            return chain.Select(s => s.Transform.Position).ToArray();
        }

        // The arrays are compared element by element with no tolerance, so the slightest
        // difference between the two simulations fails. Each run builds its own host and sets
        // gravity again.
        Assert.Equal(Run(), Run());
    }
}
