/*
 * Checks how forces, drag and gravity change a body's velocity, using the same arithmetic by hand
 * as the expected result. FreeBody supplies a sphere with nothing to collide with and no gravity
 * or angular drag, so a test adds just the effect it measures. Frame time and expected step are
 * both Dt, which lets the tests treat one RunFrame as one physics step. Values that must be
 * refused are checked at the end.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;
using PhysicsSettings = Engine.Physics.Physics;

namespace Engine.Tests.Physics;

public sealed class ForceAndDragTests
{
    /// <summary>
    /// Serves as host frame time and as the step in the expected values; the two must stay equal
    /// for the sums to hold.
    /// </summary>
    private const float Dt = 0.02f;

    private static (HeadlessHost Host, Rigidbody Body) FreeBody(float mass = 1f, float drag = 0f)
    {
        var host = new HeadlessHost(frameTime: Dt);
        PhysicsSettings.Gravity = Vector3.Zero;
        var rb = PhysicsScene.Sphere(new Vector3(0f, 10f, 0f));
        rb.Mass = mass;
        rb.Drag = drag;
        rb.AngularDrag = 0f;
        return (host, rb);
    }

    /// <summary>
    /// A push of 3 gives 3 as a velocity change, 3 / 5 = 0.6 as an impulse on mass 5, 3 * 0.02 =
    /// 0.06 as an acceleration, and 0.06 / 5 = 0.012 as a force.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.VelocityChange, 1f, 3f)]
    [InlineData(ForceMode.VelocityChange, 5f, 3f)]
    [InlineData(ForceMode.Impulse, 5f, 0.6f)]
    [InlineData(ForceMode.Acceleration, 5f, 3f * Dt)]
    [InlineData(ForceMode.Force, 5f, 3f * Dt / 5f)]
    public void Force_modes_change_velocity_by_the_expected_amount(ForceMode mode, float mass, float expectedX)
    {
        var (host, rb) = FreeBody(mass);
        host.RunFrame();
        rb.AddForce(new Vector3(3f, 0f, 0f), mode);
        host.RunFrame();
        Assert.Equal(expectedX, rb.Velocity.X, 5);
        // The push must be used up in a single step. With no drag or gravity the speed then stays
        // the same.
        host.RunFrames(5);
        Assert.Equal(expectedX, rb.Velocity.X, 5);
    }

    [Fact]
    public void Velocity_change_push_reads_back_at_once_and_moves_the_body_by_exactly_that_speed()
    {
        var (host, rb) = FreeBody(mass: 7f);
        host.RunFrame();
        var start = rb.Position;
        rb.AddForce(new Vector3(1f, -2f, 3f), ForceMode.VelocityChange);
        Assert.Equal(new Vector3(1f, -2f, 3f), rb.Velocity);
        // 50 steps of 0.02 s make one second, so the distance travelled equals the velocity. Mass
        // 7 shows that this mode ignores mass.
        host.RunFrames(50);
        Assert.Equal(new Vector3(1f, -2f, 3f), rb.Velocity);
        var travelled = rb.Transform.Position - start;
        Assert.True(Vector3.Distance(travelled, new Vector3(1f, -2f, 3f)) < 1e-3f, $"travelled {travelled}");
    }

    [Fact]
    public void Velocity_change_before_the_body_enters_the_world_is_kept()
    {
        var host = new HeadlessHost(frameTime: Dt);
        PhysicsSettings.Gravity = Vector3.Zero;
        var rb = PhysicsScene.Sphere(Vector3.Zero);
        // No frame has run yet, so the push must be stored with the body and carried into its
        // first step.
        rb.AddForce(new Vector3(0f, 0f, 2f), ForceMode.VelocityChange);
        host.RunFrame();
        Assert.Equal(2f, rb.Velocity.Z, 5);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(3f)]
    [InlineData(80f)]
    public void Drag_applies_after_gravity_each_step(float drag)
    {
        var (host, rb) = FreeBody(drag: drag);
        var g = new Vector3(0f, -10f, 0f);
        PhysicsSettings.Gravity = g;
        rb.Velocity = new Vector3(2f, 0f, 0f);
        var expected = new Vector3(2f, 0f, 0f);
        for (int step = 0; step < 20; step++)
        {
            host.RunFrame();
            // Gravity is added first and the sum is then scaled. With drag 3 the factor is 0.94,
            // so the first step gives X 1.88 and Y -0.188. With drag 80 it would be -0.6; the
            // clamp to 0 stops the body instead of reversing it.
            expected = (expected + g * Dt) * MathF.Max(0f, 1f - drag * Dt);
            Assert.True(Vector3.Distance(expected, rb.Velocity) < 1e-4f, $"step {step}: expected {expected}, got {rb.Velocity}");
        }
    }

    /// <summary>
    /// Alternates gravity between -10 and -30 and logs the value set, so a test can add up what
    /// each step should have applied.
    /// </summary>
    private sealed class GravitySwitcher : Behaviour, IFixedUpdate
    {
        public readonly List<float> Applied = new();

        public void FixedUpdate()
        {
            float g = Applied.Count % 2 == 0 ? -10f : -30f;
            PhysicsSettings.Gravity = new Vector3(0f, g, 0f);
            Applied.Add(g);
        }
    }

    [Fact]
    public void Gravity_switched_every_step_applies_to_that_step()
    {
        var (host, rb) = FreeBody();
        var switcher = new SceneObject("Controller").AddComponent<GravitySwitcher>();
        host.RunFrame();
        // Clearing aligns the list index with the loop's step and restarts the alternation at -10.
        // The speed gained in the first frame is kept as the starting value.
        switcher.Applied.Clear();
        float expected = rb.Velocity.Y;
        for (int step = 0; step < 10; step++)
        {
            host.RunFrame();
            // Fails if gravity took effect a step late: the first two additions are -0.2 and -0.6,
            // and swapping them shows at once.
            expected += switcher.Applied[step] * Dt;
            Assert.Equal(expected, rb.Velocity.Y, 4);
        }
    }

    [Fact]
    public void Bad_values_are_refused_and_change_nothing()
    {
        var (host, rb) = FreeBody(mass: 2f);
        host.RunFrame();
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.Mass = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.Drag = -1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.Velocity = new Vector3(float.NaN, 0f, 0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.AddForce(new Vector3(float.PositiveInfinity, 0f, 0f), ForceMode.VelocityChange));
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.Position = new Vector3(0f, float.NaN, 0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => PhysicsSettings.Gravity = new Vector3(0f, float.NaN, 0f));
        // A setter that stored the value before throwing would be caught by these reads.
        Assert.Equal(2f, rb.Mass);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.Equal(Vector3.Zero, PhysicsSettings.Gravity);
    }
}
