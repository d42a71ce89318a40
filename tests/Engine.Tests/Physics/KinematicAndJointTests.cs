/*
 * Checks kinematic bodies, which follow MovePosition and MoveRotation instead of forces, and the
 * angular limits of ConfigurableJoint. The kinematic tests give a target, run a step and expect
 * the body to be there, while dynamic bodies it touches or is jointed to react. The joint tests
 * cover how the low X limit follows the high one, and whether a spinning body stops at these
 * limits. Turner supplies a steady rotation from FixedUpdate.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;
using PhysicsSettings = Engine.Physics.Physics;

namespace Engine.Tests.Physics;

public sealed class KinematicAndJointTests
{
    /// <summary>
    /// Adds to its own angle instead of reading the body's rotation, so Angle is the exact target
    /// the test can compare with. At 180 degrees per second a 0.02 s step adds 3.6 degrees.
    /// </summary>
    private sealed class Turner : Behaviour, IFixedUpdate
    {
        public Rigidbody Body = null!;
        public float DegreesPerSecond = 180f;
        public float Angle;

        public void FixedUpdate()
        {
            Angle += DegreesPerSecond * Clock.DeltaTime;
            Body.MoveRotation(Quaternion.CreateFromAxisAngle(Vector3.UnitY, Angle * MathF.PI / 180f));
        }
    }

    [Fact]
    public void Kinematic_body_turning_about_y_knocks_a_dynamic_sphere_away()
    {
        var host = new HeadlessHost(frameTime: 0.02);
        PhysicsSettings.Gravity = new Vector3(0f, -10f, 0f);
        PhysicsScene.Ground();
        var hammer = new SceneObject("Hammer");
        hammer.Transform.Position = new Vector3(0f, 0.75f, 0f);
        var hammerBody = hammer.AddComponent<Rigidbody>();
        hammerBody.IsKinematic = true;
        var arm = hammer.AddComponent<BoxCollider>();
        // The arm reaches 4 units either side of the pivot, and its lower face is level with the
        // ground's top (0.75 - 0.75 = 0).
        arm.Size = new Vector3(8f, 1.5f, 0.5f);
        var turner = hammer.AddComponent<Turner>();
        turner.Body = hammerBody;
        // Starts about 3.35 from the pivot, within reach. The end of the arm that points along -X
        // swings round to +Z and meets the ball after roughly 140 of the 180 degrees.
        var ball = PhysicsScene.Sphere(new Vector3(3f, 0.5f, 1.5f));

        host.RunFor(1.0);

        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turner.Angle * MathF.PI / 180f);
        // A quaternion and its negative describe the same rotation, so a dot product near 1 or
        // near -1 is accepted.
        Assert.True(Quaternion.Dot(expected, hammer.Transform.Rotation) is > 0.9999f or < -0.9999f, "the hammer reaches each target rotation in its step");
        Assert.Equal(0.75f, hammer.Transform.Position.Y, 4);
        var flat = new Vector2(ball.Position.X, ball.Position.Z);
        // 4.2 is beyond the arm's corners, which reach about 4.01, so the ball must have been
        // thrown clear and not just pushed along.
        Assert.True(flat.Length() > 4.2f, $"ball only got to {ball.Position}");
    }

    [Fact]
    public void Kinematic_move_position_reaches_its_target_in_one_step_and_switching_back_lets_gravity_act()
    {
        var host = new HeadlessHost(frameTime: 0.02);
        PhysicsSettings.Gravity = new Vector3(0f, -10f, 0f);
        var body = PhysicsScene.Sphere(new Vector3(0f, 10f, 0f));
        host.RunFrames(10);
        Assert.True(body.Velocity.Y < -1f);

        body.Velocity = Vector3.Zero;
        body.IsKinematic = true;
        var held = body.Position;
        host.RunFrames(10);
        // Exact equality: gravity must not move a kinematic body at all.
        Assert.Equal(held, body.Position);
        Assert.Equal(Vector3.Zero, body.Velocity);

        body.MovePosition(new Vector3(1f, 12f, -3f));
        host.RunFrame();
        Assert.True(Vector3.Distance(new Vector3(1f, 12f, -3f), body.Transform.Position) < 1e-4f, $"at {body.Transform.Position}");
        // More steps without a new target show that the speed used to reach it does not carry the
        // body further.
        host.RunFrames(5);
        Assert.True(Vector3.Distance(new Vector3(1f, 12f, -3f), body.Transform.Position) < 1e-4f, "a kinematic body stays where it was moved");

        body.IsKinematic = false;
        host.RunFrames(10);
        // Ten steps of gravity from rest give -2. Speed left over from the move would show up
        // here.
        Assert.Equal(-10f * 0.02f * 10f, body.Velocity.Y, 3);
        Assert.True(body.Position.Y < 12f);
    }

    [Fact]
    public void Kinematic_head_carries_a_hanging_chain()
    {
        var host = new HeadlessHost(frameTime: 0.02);
        PhysicsSettings.Gravity = new Vector3(0f, -10f, 0f);
        var chain = PhysicsScene.Chain(5, new Vector3(0f, 10f, 0f));
        chain[0].IsKinematic = true;
        for (int i = 0; i < 100; i++)
        {
            // The target advances 0.05 per step, or 2.5 units per second. The last one set is for
            // i = 99, so the head ends at Z 4.95.
            chain[0].MovePosition(new Vector3(0f, 10f, i * 0.05f));
            host.RunFrame();
        }
        Assert.Equal(new Vector3(0f, 10f, 99 * 0.05f), chain[0].Position, new Vec3Comparer(1e-3f));
        for (int i = 1; i < chain.Count; i++)
            Assert.InRange(Vector3.Distance(chain[i - 1].Position, chain[i].Position), 1.17f, 1.23f);
        // The chain starts out level and there is no ground; hanging straight down, its four links
        // would reach 4.8 below the head.
        Assert.True(chain[^1].Position.Y < chain[0].Position.Y - 2f, "the chain hangs below the held head");
    }

    [Fact]
    public void Low_angular_x_limit_mirrors_the_high_one_until_set()
    {
        var host = new HeadlessHost();
        var joint = new SceneObject("J").AddComponent<ConfigurableJoint>();
        joint.HighAngularXLimit = new SoftJointLimit(60f);
        Assert.Equal(-60f, joint.LowAngularXLimit.Limit);
        Assert.True(joint.LowAngularXLimitMirrorsHigh);
        // Setting the low limit ends the mirroring, so the later high limit of 30 leaves it at -10
        // until MirrorLowAngularXLimit makes it -30.
        joint.LowAngularXLimit = new SoftJointLimit(-10f);
        joint.HighAngularXLimit = new SoftJointLimit(30f);
        Assert.Equal(-10f, joint.LowAngularXLimit.Limit);
        joint.MirrorLowAngularXLimit();
        Assert.Equal(-30f, joint.LowAngularXLimit.Limit);
        Assert.Throws<ArgumentOutOfRangeException>(() => joint.AngularYLimit = new SoftJointLimit(-5f));
        Assert.Equal(0f, joint.AngularYLimit.Limit);
    }

    /// <summary>
    /// NaN in the first column means the low limit is left unset and mirrors the high one, so high
    /// 50 stops the turn at -50.
    /// </summary>
    [Theory]
    [InlineData(-20f, 45f, 1f, 45f)]
    [InlineData(-20f, 45f, -1f, -20f)]
    [InlineData(float.NaN, 50f, -1f, -50f)]
    public void Twist_stops_at_the_low_or_high_angular_x_limit(float low, float high, float direction, float expectedDegrees)
    {
        var host = new HeadlessHost(frameTime: 0.02);
        PhysicsSettings.Gravity = Vector3.Zero;
        var body = PhysicsScene.Sphere(Vector3.Zero);
        body.AngularDrag = 0f;
        var joint = body.SceneObject.AddComponent<ConfigurableJoint>();
        joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
        joint.AngularXMotion = ConfigurableJointMotion.Limited;
        joint.AngularYMotion = joint.AngularZMotion = ConfigurableJointMotion.Locked;
        joint.HighAngularXLimit = new SoftJointLimit(high);
        if (!float.IsNaN(low)) joint.LowAngularXLimit = new SoftJointLimit(low);
        host.RunFrame();
        for (int i = 0; i < 60; i++)
        {
            // Set again before each step to keep pressing against the limit. Unhindered, 4 radians
            // per second for 1.2 s would turn the body about 275 degrees, far past either limit.
            body.AngularVelocity = new Vector3(4f * direction, 0f, 0f);
            host.RunFrame();
        }
        var q = body.Rotation;
        // Gives the signed angle about X: at 45 degrees X is 0.383 and W is 0.924, and twice their
        // arctangent is 45 again.
        float angle = 2f * MathF.Atan2(q.X, q.W) * 180f / MathF.PI;
        Assert.InRange(angle, expectedDegrees - 2f, expectedDegrees + 2f);
    }
}
