/*
 * Checks that physics bodies and colliders stay in step with their scene objects when these are
 * moved, reparented, disabled or broken. The tests set gravity after creating the host, place
 * shapes through PhysicsScene and run frames of 0.02 seconds, one physics step each. They then
 * compare transforms, velocities and the counts kept by the PhysicsWorld of that runtime.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;
using PhysicsSettings = Engine.Physics.Physics;

namespace Engine.Tests.Physics;

public sealed class BodyLifecycleTests
{
    [Fact]
    public void Body_that_goes_non_finite_is_taken_out_with_a_log_line_and_the_rest_carry_on()
    {
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            var host = new HeadlessHost(frameTime: 0.02);
            // The alias is needed because a bare Physics in this namespace would mean the
            // namespace Engine.Tests.Physics.
            PhysicsSettings.Gravity = new Vector3(0f, -10f, 0f);
            var broken = PhysicsScene.Sphere(new Vector3(0f, 5f, 0f), name: "Broken");
            var healthy = PhysicsScene.Sphere(new Vector3(5f, 5f, 0f), name: "Healthy");
            // One frame runs first, so that both bodies are in the world before one is broken.
            host.RunFrame();
            var world = PhysicsWorld.For(host.Runtime);
            Assert.Equal(2, world.BodyCount);

            // Writes to the Jitter body underneath, not through the component's own Velocity
            // property.
            broken.body!.Velocity = new Jitter2.LinearMath.JVector(float.NaN, 0f, 0f);
            var last = broken.Transform.Position;
            host.RunFrames(3);

            Assert.True(log.Contains("Broken"), "the fault is logged");
            Assert.Equal(1, world.BodyCount);
            // The NaN must not reach the transform, which keeps the position it had before the
            // fault.
            Assert.Equal(last, broken.Transform.Position);
            // Three more steps at -10 add about -0.6 to the vertical speed, so -0.5 shows that the
            // healthy body kept falling.
            Assert.True(healthy.Velocity.Y < -0.5f && float.IsFinite(healthy.Position.Y));
        }
        finally
        {
            // The log is static, so the sink must come off even when a check fails, or it would go
            // on collecting lines from other tests.
            Log.RemoveSink(log);
        }
    }

    [Fact]
    public void Moving_a_body_transform_by_code_teleports_it_and_keeps_its_velocity()
    {
        var host = new HeadlessHost(frameTime: 0.02);
        PhysicsSettings.Gravity = Vector3.Zero;
        var body = PhysicsScene.Sphere(Vector3.Zero);
        body.Velocity = new Vector3(1f, 0f, 0f);
        host.RunFrames(5);
        body.Transform.Position = new Vector3(0f, 20f, 0f);
        host.RunFrame();
        // Five frames had carried the body to x = 0.1. The teleport drops that, and one further
        // step at speed 1 gives 0.02.
        Assert.Equal(new Vector3(0.02f, 20f, 0f), body.Position, new Vec3Comparer(1e-4f));
        Assert.Equal(1f, body.Velocity.X, 5);
    }

    [Fact]
    public void Collider_moved_to_another_body_follows_that_body()
    {
        var host = new HeadlessHost(frameTime: 0.02);
        PhysicsSettings.Gravity = Vector3.Zero;
        var first = PhysicsScene.Sphere(new Vector3(0f, 0f, 0f), name: "First");
        var second = PhysicsScene.Sphere(new Vector3(0f, 0f, -5f), name: "Second");
        var bulb = new SceneObject("Bulb", first.Transform);
        var bulbCollider = bulb.AddComponent<SphereCollider>();
        bulbCollider.Radius = 0.2f;
        bulbCollider.IsTrigger = true;
        host.RunFrame();
        Assert.Same(first, bulbCollider.AttachedRigidbody);

        // Keeping the local position, zero here, puts the bulb at the centre of the second body
        // rather than leaving it at the first.
        bulb.Transform.SetParent(second.Transform, worldPositionStays: false);
        second.Velocity = new Vector3(0f, 3f, 0f);
        host.RunFrames(10);

        Assert.Same(second, bulbCollider.AttachedRigidbody);
        // The second body has risen about 0.6 (3 x 10 x 0.02); equal positions show that the bulb
        // went with it.
        Assert.Equal(second.Position, bulb.Transform.Position, new Vec3Comparer(1e-4f));
        // Taking over the trigger collider leaves the body's mass at 1.
        Assert.Equal(1f, second.Mass);
    }

    [Fact]
    public void Static_collider_moved_by_code_moves_in_the_physics_world()
    {
        var host = new HeadlessHost(frameTime: 0.02);
        PhysicsSettings.Gravity = new Vector3(0f, -10f, 0f);
        var ground = PhysicsScene.Ground();
        var ball = PhysicsScene.Sphere(new Vector3(0f, 0.5f, 0f));
        host.RunFrames(10);
        // The ground has no Rigidbody driving it, so the change of transform itself must be
        // carried into the physics world.
        ground.Transform.Position += new Vector3(100f, 0f, 0f);
        // Twenty frames are 0.4 seconds, a free fall of about 0.8, enough to take the ball from
        // 0.5 to below zero.
        host.RunFrames(20);
        Assert.True(ball.Position.Y < 0f, "the ground moved away from under the ball");
    }

    [Fact]
    public void Disabled_body_leaves_the_world_and_comes_back_where_its_transform_is()
    {
        var host = new HeadlessHost(frameTime: 0.02);
        PhysicsSettings.Gravity = new Vector3(0f, -10f, 0f);
        var ball = PhysicsScene.Sphere(new Vector3(0f, 5f, 0f));
        host.RunFrames(5);
        ball.SceneObject.SetActive(false);
        host.RunFrames(5);
        var world = PhysicsWorld.For(host.Runtime);
        // Deactivating the object takes out both its body and its collider.
        Assert.Equal(0, world.BodyCount);
        Assert.Equal(0, world.ColliderCount);
        // Moved while out of the world, so the body has to read its transform again on return.
        ball.Transform.Position = new Vector3(0f, 50f, 0f);
        ball.SceneObject.SetActive(true);
        host.RunFrame();
        Assert.Equal(1, world.BodyCount);
        // One step of falling from 50 stays within 0.1, whereas the old place would be near 5.
        Assert.InRange(ball.Position.Y, 49.9f, 50f);
    }
}
