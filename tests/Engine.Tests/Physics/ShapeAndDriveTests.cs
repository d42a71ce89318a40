/*
 * Covers collider shapes and joint behaviour outside the plain sphere and box cases: shrinking to
 * zero, turning static colliders, triangle meshes, sleeping in a trigger, angular drives and
 * shortening a chain. The tests build a scene on a 0.02 s host, let it run, change something from
 * code and run again, so the change has to reach objects already being simulated. Recorder's
 * shared log serves the tests that look at callbacks.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;
using PhysicsSettings = Engine.Physics.Physics;

namespace Engine.Tests.Physics;

public sealed class ShapeAndDriveTests
{
    /// <summary>
    /// Recorder.Log is static, so entries from an earlier test would otherwise appear in the folded
    /// logs here.
    /// </summary>
    public ShapeAndDriveTests() => Recorder.Log.Clear();

    [Fact]
    public void Colliders_scaled_down_to_nothing_keep_working()
    {
        var host = new HeadlessHost(frameTime: 0.02);
        PhysicsSettings.Gravity = new Vector3(0f, -10f, 0f);
        PhysicsScene.Ground();
        var ball = PhysicsScene.Sphere(new Vector3(1f, 1f, 1f));
        var pickUp = new SceneObject("Pick-up");
        pickUp.Transform.Position = new Vector3(4f, 0.5f, 0f);
        pickUp.AddComponent<SphereCollider>().IsTrigger = true;
        pickUp.AddComponent<BoxCollider>();
        host.RunFor(0.2);
        // Shrinks in steps from scale 1 to exactly 0, for a solid ball, a trigger and a solid box
        // together. Dividing by 10f keeps the fractions that integer division would lose.
        for (int i = 10; i >= 0; i--)
        {
            pickUp.Transform.LocalScale = new Vector3(i / 10f);
            ball.SceneObject.Transform.LocalScale = new Vector3(i / 10f);
            host.RunFrame();
        }
        // Keeps simulating at zero scale, where a division by size would surface as an exception
        // or as a position that is not finite.
        host.RunFor(0.5);
        Assert.True(float.IsFinite(ball.Position.Y));
    }

    /// <summary>A ball dropped at X 2.5 lands on a static arm, or passes it once code has turned the arm away.</summary>
    [Theory]
    [InlineData("box", 0f, true)]
    [InlineData("box", 90f, false)]
    [InlineData("off-centre sphere", 0f, true)]
    [InlineData("off-centre sphere", 180f, false)]
    [InlineData("centred sphere", 0f, true)]
    [InlineData("centred sphere", 90f, true)]
    public void Turning_a_static_collider_by_code_turns_what_it_blocks(string shape, float degrees, bool landsOnIt)
    {
        var host = new HeadlessHost(frameTime: 0.02);
        PhysicsSettings.Gravity = new Vector3(0f, -10f, 0f);
        PhysicsScene.Ground();
        var arm = new SceneObject("Arm");
        // The ball always drops at X 2.5. The centred sphere sits right there and is unchanged by
        // turning, while the other shapes are built around X 0 and reach 2.5 through their length
        // or offset.
        arm.Transform.Position = new Vector3(shape == "centred sphere" ? 2.5f : 0f, 1f, 0f);
        switch (shape)
        {
            case "box": arm.AddComponent<BoxCollider>().Size = new Vector3(6f, 0.4f, 1f); break;
            case "off-centre sphere":
                var offCentre = arm.AddComponent<SphereCollider>();
                offCentre.Radius = 0.6f;
                offCentre.Center = new Vector3(2.5f, 0f, 0f);
                break;
            default: arm.AddComponent<SphereCollider>().Radius = 0.6f; break;
        }
        // Lets the arm be simulated in its first pose, so the rotation below has to update an
        // existing collider. At 90 degrees the box covers just X -0.5 to 0.5, and at 180 the
        // off-centre sphere is at X -2.5.
        host.RunFor(0.1);
        arm.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
        host.RunFor(0.1);
        var ball = PhysicsScene.Sphere(new Vector3(2.5f, 3f, 0f), radius: 0.3f);
        host.RunFor(1.5);
        // A ball on the arm rests with its centre at about 1.5 on the box or 1.9 on a sphere, and
        // on the ground at 0.3, so 1 separates the outcomes.
        Assert.Equal(landsOnIt, ball.Position.Y > 1f);
    }

    [Fact]
    public void Ball_lands_and_rests_on_a_triangle_mesh_floor()
    {
        var host = new HeadlessHost(frameTime: 0.02);
        PhysicsSettings.Gravity = new Vector3(0f, -10f, 0f);
        // Both triangles are wound so that the cross product of their first two edges points up,
        // towards the ball. They share the diagonal from corner 0 to corner 2.
        var mesh = new Mesh("Floor")
        {
            Vertices = [new(-10f, 0f, -10f), new(10f, 0f, -10f), new(10f, 0f, 10f), new(-10f, 0f, 10f)],
            Triangles = [0, 2, 1, 0, 3, 2],
        };
        var floor = new SceneObject("Floor");
        floor.AddComponent<MeshCollider>().SharedMesh = mesh;
        Recorder.On(floor, "floor");
        // X equals Z, so the ball comes down on the edge shared by the two triangles, where it
        // must neither slip through nor catch.
        var ball = PhysicsScene.Sphere(new Vector3(1f, 3f, 1f));
        host.RunFor(2.0);
        Assert.InRange(ball.Position.Y, 0.45f, 0.55f);
        Assert.Equal("floor:enter:Ball", Recorder.Folded("floor")[0]);
    }

    [Fact]
    public void Body_sleeping_inside_a_trigger_stays_inside_it()
    {
        var host = new HeadlessHost(frameTime: 0.02);
        PhysicsSettings.Gravity = new Vector3(0f, -10f, 0f);
        PhysicsScene.Ground();
        var zone = new SceneObject("Zone");
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(4f, 4f, 4f);
        box.IsTrigger = true;
        Recorder.On(zone, "zone");
        var ball = PhysicsScene.Sphere(new Vector3(0f, 0.5f, 0f));
        host.RunFor(4.0);
        // Confirms that the ball really fell asleep; otherwise the next check would not show that
        // sleeping sends no exit.
        Assert.True(ball.IsSleeping);
        Assert.Equal(new[] { "zone:trigger-enter:Ball" }, Recorder.Folded("zone"));
        // The push must wake the ball. It then leaves the zone, which ends at Z 2, and the one
        // missing exit is reported.
        ball.AddForce(new Vector3(0f, 0f, 20f), ForceMode.VelocityChange);
        host.RunFor(1.0);
        Assert.Equal(new[] { "zone:trigger-enter:Ball", "zone:trigger-exit:Ball" }, Recorder.Folded("zone"));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    public void Angular_drive_turns_the_body_to_its_target_rotation(float targetDegrees)
    {
        var host = new HeadlessHost(frameTime: 0.02);
        PhysicsSettings.Gravity = Vector3.Zero;
        var body = PhysicsScene.Sphere(Vector3.Zero);
        var joint = body.SceneObject.AddComponent<ConfigurableJoint>();
        joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
        joint.AngularYMotion = joint.AngularZMotion = ConfigurableJointMotion.Locked;
        joint.AngularXDrive = new JointDrive(40f, 4f, float.MaxValue);
        joint.TargetRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, targetDegrees * MathF.PI / 180f);
        host.RunFrame();
        // Spins the body away from the target first, so the case with target 0 also needs the
        // drive to bring it back.
        body.AngularVelocity = new Vector3(-5f, 0f, 0f);
        host.RunFor(4.0);
        var q = body.Rotation;
        float angle = 2f * MathF.Atan2(q.X, q.W) * 180f / MathF.PI;
        Assert.InRange(angle, targetDegrees - 2f, targetDegrees + 2f);
    }

    [Fact]
    public void Removing_the_tail_segment_and_its_joint_leaves_a_working_shorter_chain()
    {
        var host = new HeadlessHost(frameTime: 0.02);
        PhysicsSettings.Gravity = new Vector3(0f, -10f, 0f);
        PhysicsScene.Ground();
        var chain = PhysicsScene.Chain(6, new Vector3(0f, 0.5f, 0f));
        host.RunFrames(5);
        var world = PhysicsWorld.For(host.Runtime);
        // Six segments have five joints, one between each pair of neighbours.
        Assert.Equal(5, world.ActiveJointCount);

        SceneObject.Destroy(chain[^1].SceneObject);
        // The joint to the tail belongs to the segment before it, so destroying the tail's object
        // does not remove that component. This has to come before RemoveAt, while ^2 still means
        // that segment.
        SceneObject.Destroy(chain[^2].GetComponent<ConfigurableJoint>());
        chain.RemoveAt(chain.Count - 1);
        host.RunFrames(2);
        Assert.Equal(4, world.ActiveJointCount);

        // A pull on the head shows that the four remaining joints still hold their spacing after
        // the removal.
        chain[0].AddForce(new Vector3(0f, 0f, 5f), ForceMode.VelocityChange);
        host.RunFrames(30);
        for (int i = 1; i < chain.Count; i++)
            Assert.InRange(Vector3.Distance(chain[i - 1].Position, chain[i].Position), 1.15f, 1.25f);
    }
}
