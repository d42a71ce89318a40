using System.Numerics;
using Engine.Hosting;
using Engine.Physics;
using PhysicsSettings = Engine.Physics.Physics;

namespace Drenvik.Tests.Faults;

/// <summary>A 2 s stall of the window's clock: time is clamped and bodies stay on the track.</summary>
public sealed class FrameHitchTests : IDisposable
{
    private readonly HeadlessHost host = new(frameTime: 1.0 / 60.0);

    public FrameHitchTests() => PhysicsSettings.Gravity = new Vector3(0f, -9.81f, 0f);

    public void Dispose() => PhysicsSettings.Gravity = new Vector3(0f, -9.81f, 0f);

    [Fact]
    public void Two_second_frame_is_clamped_to_the_maximum_delta()
    {
        host.RunFrames(10);
        double before = host.Runtime.Time.Time;
        host.RunFrame(2.0);

        Assert.Equal(host.Runtime.Time.MaximumDeltaTime, host.Runtime.Time.Time - before, 6);
        Assert.InRange(host.Runtime.LastFrame.FixedSteps, 1, (int)Math.Ceiling(host.Runtime.Time.MaximumDeltaTime / host.Runtime.Time.FixedDeltaTime) + 1);
    }

    [Theory]
    [InlineData(0.3f, 0.5f)]   // a cable segment resting on a thin track piece
    [InlineData(1.0f, 0.25f)]  // a small ball on a thick block
    public void Body_resting_on_a_box_stays_on_it_after_a_two_second_frame(float floorThickness, float radius)
    {
        Floor(floorThickness);
        var ball = Ball(new Vector3(0f, radius + 0.01f, 0f), radius);
        host.RunFor(1.0);
        host.RunFrame(2.0);
        host.RunFrame(2.0);
        host.RunFor(1.0);

        Assert.InRange(ball.Position.Y, radius - 0.05f, radius + 0.05f);
    }

    // The clamp keeps every fixed step 0.02 s long, so a hitch never makes a step longer than usual;
    // beyond about 25 m/s a sphere this small needs continuous collision, as in ordinary play.
    [Theory]
    [InlineData(20f, false)]
    [InlineData(60f, true)]
    [InlineData(200f, true)]
    public void Fast_falling_sphere_does_not_pass_through_a_thin_floor_across_a_hitch(float speed, bool continuous)
    {
        const float thickness = 0.1f, radius = 0.25f;
        Floor(thickness);
        var ball = Ball(new Vector3(0f, 3f, 0f), radius);
        ball.ContinuousCollision = continuous;
        ball.Velocity = new Vector3(0f, -speed, 0f);
        host.RunFrame(2.0);
        host.RunFor(1.0);

        Assert.True(ball.Position.Y > 0f, $"the ball fell through the floor to y = {ball.Position.Y}");
    }

    private static void Floor(float thickness)
    {
        var obj = new SceneObject("Track");
        obj.Transform.Position = new Vector3(0f, -thickness / 2f, 0f);
        obj.AddComponent<BoxCollider>().Size = new Vector3(4f, thickness, 20f);
    }

    private static Rigidbody Ball(Vector3 position, float radius)
    {
        var obj = new SceneObject("Ball");
        obj.Transform.Position = position;
        var rb = obj.AddComponent<Rigidbody>();
        obj.AddComponent<SphereCollider>().Radius = radius;
        return rb;
    }
}
