using System.Numerics;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;
using PhysicsSettings = Engine.Physics.Physics;

namespace Engine.Tests.Physics;

/// <summary>
/// Physics steps at 50 Hz while frames come at 60: bodies and what hangs on them are drawn between
/// their last two steps, so the picture moves evenly while game code still reads the simulated pose.
/// </summary>
public sealed class DrawnPoseTests
{
    private static (HeadlessHost Host, Rigidbody Body, MeshRenderer Part) Flying(double frameTime = 1.0 / 60.0)
    {
        var host = new HeadlessHost(frameTime: frameTime);
        PhysicsSettings.Gravity = Vector3.Zero;
        var body = PhysicsScene.Sphere(Vector3.Zero, name: "Head");
        body.Velocity = new Vector3(0f, 0f, 6f);
        // A part hung in front of the body, as the plug hangs on the cable's head.
        var part = new SceneObject("Plug", body.Transform);
        part.Transform.LocalPosition = new Vector3(0f, 0f, 0.5f);
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMeshes.Sphere(0.2f, 8, 6);
        host.RunFrames(10);
        return (host, body, renderer);
    }

    /// <summary>Frame-to-frame steps of a position read each frame.</summary>
    private static List<float> Steps(HeadlessHost host, Func<Vector3> read, int frames)
    {
        var steps = new List<float>();
        var last = read();
        for (int i = 0; i < frames; i++)
        {
            host.RunFrame();
            var now = read();
            steps.Add(Vector3.Distance(now, last));
            last = now;
        }
        return steps;
    }

    [Theory]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(45)]
    public void At_constant_speed_the_drawn_part_steps_evenly_every_frame(int framesPerSecond)
    {
        var (host, _, part) = Flying(1.0 / framesPerSecond);
        var drawn = Steps(host, () => RenderWorld.Of(host.Runtime).DrawnMatrix(part).Translation, framesPerSecond);
        float mean = drawn.Average();
        Assert.True(drawn.Max() <= mean * 1.1f && drawn.Min() >= mean * 0.9f,
            $"drawn steps {drawn.Min():0.0000} … {drawn.Max():0.0000} m around {mean:0.0000} m");
        Assert.Equal(6f / framesPerSecond, mean, 3);
    }

    [Fact]
    public void Game_code_still_reads_the_simulated_pose_which_stands_still_in_a_frame_without_a_step()
    {
        var (host, body, part) = Flying();
        var simulated = Steps(host, () => part.Transform.Position, 60);
        // Six frames to five steps: one frame in six has no step.
        Assert.Equal(10, simulated.Count(s => s < 1e-6f));
        Assert.Equal(body.Position + new Vector3(0f, 0f, 0.5f), part.Transform.Position, new Vec3Comparer(1e-4f));
    }

    [Fact]
    public void A_teleported_body_is_drawn_where_it_was_put_not_swept_there()
    {
        var (host, body, part) = Flying();
        body.Transform.Position = new Vector3(0f, 20f, 0f);
        Assert.Equal(new Vector3(0f, 20f, 0.5f), part.Transform.DrawnPosition, new Vec3Comparer(1e-4f));
        host.RunFrame();
        // After the step the drawn pose runs from the new place on, never from the old one.
        Assert.True(part.Transform.DrawnPosition.Y > 19.9f);

        body.Position = new Vector3(5f, 0f, 0f);
        Assert.Equal(new Vector3(5f, 0f, 0.5f), part.Transform.DrawnPosition, new Vec3Comparer(1e-4f));
    }

    [Fact]
    public void A_body_without_interpolation_is_drawn_at_its_simulated_pose()
    {
        var (host, body, part) = Flying();
        body.Interpolate = false;
        host.RunFrames(3);
        Assert.Equal(part.Transform.Position, RenderWorld.Of(host.Runtime).DrawnMatrix(part).Translation);
    }
}
