/*
 * Runs small physics scenes headlessly and checks which collision and trigger callbacks reach
 * which objects, in what order and how often. A test builds its scene after calling Host, attaches
 * Recorder to the objects of interest, advances frames and reads the shared static log.
 * Recorder.Folded gives one object's entries with a run of stays folded into a single counted
 * entry, so tests can compare sequences without fixing the number of steps. ContactProbe and
 * Destroyer are handlers for what the log cannot show: contact details, and destruction from
 * inside a callback.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;
using PhysicsSettings = Engine.Physics.Physics;

namespace Engine.Tests.Physics;

public sealed class ContactCallbackTests
{
    /// <summary>
    /// The log is static and outlives a test, while xUnit constructs the class anew for each test
    /// case, so clearing it here keeps cases apart.
    /// </summary>
    public ContactCallbackTests() => Recorder.Log.Clear();

    /// <summary>
    /// Resets gravity to a round 10 units downward; tests that need weightlessness must override it
    /// after this call.
    /// </summary>
    private static HeadlessHost Host()
    {
        var host = new HeadlessHost(frameTime: 0.02);
        PhysicsSettings.Gravity = new Vector3(0f, -10f, 0f);
        return host;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(7f)]
    public void A_body_sliding_along_the_ground_keeps_one_continuing_contact(float speed)
    {
        var host = Host();
        PhysicsScene.Ground();
        var ball = PhysicsScene.Sphere(new Vector3(0f, 0.5f, -60f));
        // With rotation frozen and no friction the ball slides at a steady speed and neither rolls
        // nor slows.
        ball.Constraints = RigidbodyConstraints.FreezeRotation;
        ball.SceneObject.GetComponent<SphereCollider>()!.Friction = 0f;
        Recorder.On(ball.SceneObject, "ball");
        // These frames let the contact begin before the slide, so the enter belongs to the resting
        // ball.
        host.RunFrames(10);
        ball.Velocity = new Vector3(0f, 0f, speed);
        host.RunFrames(100);

        var log = Recorder.Folded("ball");
        // A contact that broke and formed again on the way would add an exit and a second enter,
        // making more than two entries.
        Assert.Equal(2, log.Count);
        Assert.Equal("ball:enter:Ground", log[0]);
        Assert.StartsWith("ball:stay:Ground x", log[1]);
    }

    [Fact]
    public void Enter_stay_and_exit_arrive_in_order_once_per_contact_on_both_sides()
    {
        var host = Host();
        var ground = PhysicsScene.Ground();
        // The ball starts 0.1 above its resting height of 0.5 and needs about 0.14 s to fall,
        // roughly 7 of the 30 frames.
        var ball = PhysicsScene.Sphere(new Vector3(0f, 0.6f, 0f));
        Recorder.On(ground.SceneObject, "ground");
        Recorder.On(ball.SceneObject, "ball");

        host.RunFrames(30);
        // Lifting the ball clear ends the contact, and three frames are too few for it to fall
        // back and enter again.
        ball.Position = new Vector3(0f, 5f, 0f);
        ball.Velocity = Vector3.Zero;
        host.RunFrames(3);

        var ballLog = Recorder.Folded("ball");
        Assert.Equal(3, ballLog.Count);
        Assert.Equal("ball:enter:Ground", ballLog[0]);
        Assert.StartsWith("ball:stay:Ground x", ballLog[1]);
        Assert.Equal("ball:exit:Ground", ballLog[2]);
        var groundLog = Recorder.Folded("ground");
        // Reusing the ball's stay entry with the names swapped demands the same number of stays on
        // both sides.
        Assert.Equal(new[] { "ground:enter:Ball", ballLog[1].Replace("ball:stay:Ground", "ground:stay:Ball"), "ground:exit:Ball" }, groundLog);
    }

    /// <summary>
    /// Keeps the details of the latest stay. The tag starts empty, so a callback that never arrives
    /// fails the tag check in the test.
    /// </summary>
    private sealed class ContactProbe : Behaviour, ICollisionStayHandler
    {
        public Vector3 Normal;
        public Vector3 Point;
        public string OtherTag = "";

        public void OnCollisionStay(Collision c)
        {
            OtherTag = c.Tag;
            Assert.True(c.ContactCount > 0);
            Normal = c.GetContact(0).Normal;
            Point = c.GetContact(0).Point;
        }
    }

    [Fact]
    public void Collision_reports_the_other_collider_tag_and_a_normal_pointing_at_the_receiver()
    {
        var host = Host();
        var ground = PhysicsScene.Ground();
        ground.SceneObject.Tag = "Track";
        var ball = PhysicsScene.Sphere(new Vector3(0f, 0.5f, 0f));
        var probe = ball.SceneObject.AddComponent<ContactProbe>();
        host.RunFrames(10);
        Assert.Equal("Track", probe.OtherTag);
        // The receiver is the ball above the ground, so a normal pointing at it points up.
        Assert.True(probe.Normal.Y > 0.99f, $"normal {probe.Normal}");
        Assert.InRange(probe.Point.Y, -0.05f, 0.05f);
    }

    [Fact]
    public void Child_collider_reports_to_its_own_object_and_to_the_body_object()
    {
        var host = Host();
        PhysicsScene.Ground();
        var body = new SceneObject("Body");
        body.Transform.Position = new Vector3(0f, 2f, 0f);
        var rb = body.AddComponent<Rigidbody>();
        var child = new SceneObject("Foot", body.Transform);
        child.Transform.LocalPosition = new Vector3(0f, -1f, 0f);
        // The foot's sphere is the only collider under the body, so whatever the body hears of the
        // ground comes through its child. Its lowest point starts at 0.5 and lands after about
        // 0.32 s, within the 40 frames.
        child.AddComponent<SphereCollider>().Radius = 0.5f;
        Recorder.On(body, "body");
        Recorder.On(child, "foot");

        host.RunFrames(40);

        Assert.Equal("body:enter:Ground", Recorder.Folded("body")[0]);
        Assert.Equal("foot:enter:Ground", Recorder.Folded("foot")[0]);
        // The collider finds its rigidbody on the parent, as the child has none of its own.
        Assert.Same(rb, child.GetComponent<SphereCollider>()!.AttachedRigidbody);
        // The foot holds the body up: the body's origin rests one unit plus a radius above the ground.
        Assert.InRange(body.Transform.Position.Y, 1.4f, 1.6f);
    }

    [Fact]
    public void Trigger_reports_enter_and_exit_and_does_not_stop_a_falling_body()
    {
        var host = Host();
        var zone = new SceneObject("Zone");
        zone.Transform.Position = new Vector3(0f, 5f, 0f);
        var box = zone.AddComponent<BoxCollider>();
        // Centred at height 5 and 2 tall, the zone spans 4 to 6. A ball of radius 0.5 dropped from
        // 9 reaches it after about 0.7 s and has left it by about 1.05 s, well within the two
        // seconds run.
        box.Size = new Vector3(4f, 2f, 4f);
        box.IsTrigger = true;
        Recorder.On(zone, "zone");
        var ball = PhysicsScene.Sphere(new Vector3(0f, 9f, 0f));
        Recorder.On(ball.SceneObject, "ball");

        host.RunFor(2.0);

        Assert.Equal(new[] { "zone:trigger-enter:Ball", "zone:trigger-exit:Ball" }, Recorder.Folded("zone"));
        Assert.Equal(new[] { "ball:trigger-enter:Zone", "ball:trigger-exit:Zone" }, Recorder.Folded("ball"));
        // This comes to 9 - 20 = -11. Stepping every 0.02 s with velocity updated first would end
        // 0.2 lower, which the margin of 0.3 allows.
        float freeFall = 9f - 0.5f * 10f * 2f * 2f;
        Assert.InRange(ball.Position.Y, freeFall - 0.3f, freeFall + 0.3f);
    }

    [Fact]
    public void Two_colliders_of_one_body_entering_a_trigger_are_two_entries()
    {
        var host = Host();
        PhysicsSettings.Gravity = Vector3.Zero;
        var zone = new SceneObject("Zone");
        var trigger = zone.AddComponent<SphereCollider>();
        trigger.Radius = 3f;
        trigger.IsTrigger = true;
        Recorder.On(zone, "zone");
        var body = new SceneObject("Plug");
        body.Transform.Position = new Vector3(0f, 0f, -10f);
        var rb = body.AddComponent<Rigidbody>();
        body.AddComponent<SphereCollider>();
        var second = new SceneObject("Tip", body.Transform);
        second.Transform.LocalPosition = new Vector3(0f, 0f, 0.5f);
        second.AddComponent<SphereCollider>().Radius = 0.2f;
        // In 40 frames of 0.02 s the body travels 8 units, from -10 to -2, so it ends inside the
        // zone of radius 3 and no exit is due.
        rb.Velocity = new Vector3(0f, 0f, 10f);

        host.RunFrames(40);

        Assert.Contains("zone:trigger-enter:Plug", Recorder.Log);
        Assert.Contains("zone:trigger-enter:Tip", Recorder.Log);
        // The tip must be named by its own object, not by the body's, and its entry must not be
        // repeated while it stays inside.
        Assert.Equal(1, Recorder.Log.Count(e => e == "zone:trigger-enter:Tip"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Destroying_one_side_mid_contact_ends_the_contact_for_the_survivor_only(bool destroyBall)
    {
        var host = Host();
        var ground = PhysicsScene.Ground();
        var ball = PhysicsScene.Sphere(new Vector3(0f, 0.5f, 0f));
        Recorder.On(ground.SceneObject, "ground");
        Recorder.On(ball.SceneObject, "ball");
        host.RunFrames(10);

        var (doomed, survivor) = destroyBall ? ("ball", "ground") : ("ground", "ball");
        // Taken before the destruction and compared afterwards, this shows that the destroyed side
        // receives no further stay and no exit.
        var doomedLog = Recorder.Folded(doomed);
        SceneObject.Destroy(destroyBall ? ball.SceneObject : ground.SceneObject);
        host.RunFrames(10);

        Assert.Equal(doomedLog, Recorder.Folded(doomed));
        var survivorLog = Recorder.Folded(survivor);
        // The exit still carries the name of the object that has been destroyed.
        Assert.EndsWith(":exit:" + (destroyBall ? "Ball" : "Ground"), survivorLog[^1]);
        Assert.Equal(1, Recorder.Log.Count(e => e.StartsWith(survivor + ":exit", StringComparison.Ordinal)));
        // With the ball destroyed there is nothing left to fall, so the last check applies to the
        // other case alone.
        if (destroyBall) return;
        host.RunFrames(20);
        Assert.True(ball.Position.Y < 0f, "the ball falls once the ground is gone");
    }

    /// <summary>
    /// Destroys the other party of the collision, not the object it sits on.
    /// </summary>
    private sealed class Destroyer : Behaviour, ICollisionEnterHandler
    {
        public void OnCollisionEnter(Collision c) => SceneObject.Destroy(c.SceneObject);
    }

    [Fact]
    public void Object_destroyed_inside_a_callback_hears_nothing_more_that_step()
    {
        var host = Host();
        var ground = PhysicsScene.Ground();
        ground.SceneObject.AddComponent<Destroyer>();
        var ball = PhysicsScene.Sphere(new Vector3(0f, 0.5f, 0f));
        Recorder.On(ball.SceneObject, "ball");
        host.RunFrames(5);
        Assert.False(ball.IsAlive);
        // Even the ball's own enter is absent, so the ground has to be told first and the ball's
        // pending callbacks dropped once it is destroyed.
        Assert.DoesNotContain(Recorder.Log, e => e.StartsWith("ball:", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Jointed_neighbours_touch_only_when_their_joint_lets_them(bool enableCollision)
    {
        var host = Host();
        PhysicsSettings.Gravity = Vector3.Zero;
        // Two spheres overlapping by half their size, held by a joint, as neighbouring cable segments are.
        var first = PhysicsScene.Sphere(Vector3.Zero, name: "First");
        var second = PhysicsScene.Sphere(new Vector3(0f, 0f, -0.5f), name: "Second");
        // The flag is set before any frame runs, so the overlapping pair never has a step under
        // the other setting.
        PhysicsScene.AddCableJoint(first, second).EnableCollision = enableCollision;
        Recorder.On(first.SceneObject, "first");
        host.RunFrames(10);

        if (enableCollision) Assert.Contains("first:enter:Second", Recorder.Log);
        else
        {
            Assert.Empty(Recorder.Log);
            // The spheres stay about 0.5 apart, so the overlap is not pushed out although they
            // would have to be 1 apart to clear each other.
            Assert.InRange(Vector3.Distance(first.Position, second.Position), 0.45f, 0.55f);
        }
    }
}
