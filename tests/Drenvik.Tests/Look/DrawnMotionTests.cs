using System.Numerics;
using Drenvik.Tests.Cable;
using Engine.Rendering;
using Packages.Splines;

namespace Drenvik.Tests.Look;

/// <summary>
/// The steered cable at 60 frames a second over 50 Hz physics: the plug as drawn and the tube's head
/// point move every frame by about the same step, where the simulated head stands still one frame in six.
/// </summary>
public sealed class DrawnMotionTests
{
    [Fact]
    public void The_drawn_plug_and_tube_move_evenly_while_the_simulated_head_stalls_one_frame_in_six()
    {
        var scene = new CableScene();
        CableScene.Block("Long Floor", new Vector3(1f, -0.5f, 100f), new Vector3(3f, 1f, 220f));
        scene.Settle();
        scene.Host.FrameTime = 1.0 / 60.0;
        scene.Steer(1, 0);
        scene.Host.RunFor(2.5);
        var world = RenderWorld.Of(scene.Host.Runtime);
        var plug = scene.Cable.SceneObject.GetComponentsInChildren<MeshRenderer>().First(r => r.Name == "Body" && r.Transform.Parent!.Name == "Plug");
        var spline = scene.Cable.Spline;

        var drawn = new List<float>();
        var tube = new List<float>();
        var simulated = new List<float>();
        Vector3 lastDrawn = world.DrawnMatrix(plug).Translation, lastTube = spline.GetPoint(0, SplineSpace.World).Position, lastSimulated = plug.Transform.Position;
        for (int i = 0; i < 60; i++)
        {
            scene.Host.RunFrame();
            var d = world.DrawnMatrix(plug).Translation;
            var t = spline.GetPoint(0, SplineSpace.World).Position;
            var s = plug.Transform.Position;
            drawn.Add(Vector3.Distance(d, lastDrawn));
            tube.Add(Vector3.Distance(t, lastTube));
            simulated.Add(Vector3.Distance(s, lastSimulated));
            (lastDrawn, lastTube, lastSimulated) = (d, t, s);
        }

        Assert.True(simulated.Average() > 0.05f, $"the cable is not moving: {simulated.Average()} m a frame");
        Assert.Equal(10, simulated.Count(x => x < 1e-5f));
        foreach (var (what, steps) in new[] { ("plug", drawn), ("tube", tube) })
        {
            // Each step against its neighbours' mean: the cable may speed up or slow down, but not judder. Its own
            // contacts change its speed by several per cent a frame (Jitter2's broad phase differs from run to run),
            // so the bound is a quarter; a frame drawn without a step is off by all of it. The even 10 % at constant
            // speed is the engine's own check.
            for (int i = 1; i + 1 < steps.Count; i++)
            {
                float expected = (steps[i - 1] + steps[i + 1]) / 2f;
                Assert.True(MathF.Abs(steps[i] - expected) <= 0.25f * expected,
                    $"the drawn {what} stepped {steps[i]:0.0000} m in frame {i} between {steps[i - 1]:0.0000} and {steps[i + 1]:0.0000}");
            }
        }
    }
}
