/*
 * Guards the rule that steady frames allocate no managed memory, for running tweens, reused
 * tweens, a tube that moves in place and a dragged joystick. Each test does its setup first and
 * then hands a repeatable action to AllocatedDuring, which runs it twice and measures the second
 * run. Counters or state captured by an action therefore carry on from the warm-up into the
 * measured run.
 */
using System.Numerics;
using Engine.Hosting;
using Packages.Splines;
using Packages.Tweening;

namespace Packages.Tests;

public sealed class SteadyFrameAllocationTests
{
    /// <summary>
    /// The first run lets one-time costs such as JIT compilation, growing lists and filling pools
    /// happen unmeasured. Only bytes allocated by the calling thread are counted, so work moved to
    /// another thread would not show up here.
    /// </summary>
    private static long AllocatedDuring(Action action)
    {
        action();
        long before = GC.GetAllocatedBytesForCurrentThread();
        action();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void Running_tweens_allocate_nothing_per_frame()
    {
        var host = new HeadlessHost();
        float value = 0f;
        // The loops are endless so that these tweens are still running in the measured frames;
        // finished ones would let the test pass without proving anything. Creating them allocates,
        // which is why it stays outside the measured action.
        for (int i = 0; i < 50; i++)
        {
            var t = new SceneObject("T" + i).Transform;
            t.TweenMove(new Vector3(i, 1, 0), 0.5f).SetLoops(-1, LoopType.Yoyo);
            t.TweenRotate(new Vector3(0, 360, 0), 1f, RotateMode.FastBeyond360).SetLoops(-1);
            Tweens.To(() => value, v => value = v, 1f, 0.3f).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
            Tweens.Sequence().Append(t.TweenPunchScale(Vector3.One, 0.2f, 3, 1f)).AppendInterval(0.1f).SetLoops(-1);
        }
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Engine.UI.Canvas>();
        for (int i = 0; i < 10; i++)
        {
            var image = new SceneObject("Image" + i, canvas.Transform).AddComponent<Engine.UI.Image>();
            image.TweenFade(0f, 0.4f).SetLoops(-1, LoopType.Yoyo);
            image.RectTransform.TweenAnchorPos(new Vector2(i * 10, 200), 0.6f).SetLoops(-1, LoopType.Yoyo);
            new Engine.Rendering.Material("M" + i).TweenColor(Engine.Rendering.Color.Red, 0.5f).SetLoops(-1, LoopType.Yoyo);
        }
        Assert.Equal(0, AllocatedDuring(() => host.RunFrames(60)));
    }

    [Fact]
    public void Finished_tweens_are_reused_so_short_effects_stop_allocating()
    {
        var host = new HeadlessHost();
        var t = new SceneObject("Coin").Transform;
        Action burst = () =>
        {
            for (int i = 0; i < 20; i++) t.TweenScale(1f, 0.05f);
            // The frames belong to the burst: the tweens of the first burst have to finish before
            // the second one can reuse them.
            host.RunFrames(5);
        };
        Assert.Equal(0, AllocatedDuring(burst));
    }

    [Fact]
    public void Moving_a_tube_in_place_allocates_nothing_per_frame()
    {
        var host = new HeadlessHost();
        var root = new SceneObject("Cable");
        var spline = root.AddComponent<Spline>();
        var nodes = new SplineNode[60];
        for (int i = 0; i < nodes.Length; i++)
        {
            spline.AddPoint(new SplinePoint(new Vector3(0, 0, i)));
            nodes[i] = new SceneObject("s" + i, root.Transform).AddComponent<SplineNode>();
            nodes[i].Transform.Position = new Vector3(0, 0, i);
            nodes[i].AddConnection(spline, i);
        }
        var tube = root.AddComponent<TubeGenerator>();
        tube.Sides = 8;
        tube.CapMode = TubeCapMode.Round;
        // Declared outside the action so that the motion continues over both runs instead of
        // starting again.
        int frame = 0;
        long bytes = AllocatedDuring(() =>
        {
            for (int f = 0; f < 30; f++, frame++)
            {
                // The sine of a whole number above zero is never 0, so the nodes really move in
                // each frame and an in-place build is due.
                foreach (var n in nodes) n.Transform.Position += new Vector3(0, MathF.Sin(frame + 1) * 0.01f, 0);
                host.RunFrame();
            }
        });
        Assert.Equal(0, bytes);
        // Shows that the measured frames did build the mesh, since zero bytes would also result
        // from a tube that did nothing.
        Assert.Equal(1, tube.FullBuildCount);
        Assert.Equal(59, tube.InPlaceBuildCount); // the first of the 60 frames was the full build
    }

    [Fact]
    public void Dragging_the_joystick_allocates_nothing_per_frame()
    {
        var host = new HeadlessHost();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Engine.UI.Canvas>();
        var stick = new SceneObject("Joystick", canvas.Transform).AddComponent<Packages.Joystick.FloatingJoystick>();
        // The press and its first frames come before the measurement, so only dragging is counted.
        host.PointerDown(new Vector2(270, 600));
        host.RunFrames(5);
        int frame = 0;
        long bytes = AllocatedDuring(() =>
        {
            for (int f = 0; f < 30; f++, frame++)
            {
                // Circles the press point at a distance of 60, starting at (270, 540), so the
                // pointer position changes in each frame.
                host.PointerMove(new Vector2(270 + 60 * MathF.Sin(frame * 0.2f), 600 - 60 * MathF.Cos(frame * 0.2f)));
                host.RunFrame();
            }
        });
        // Rules out an empty pass in which the joystick never took the pointer.
        Assert.True(stick.IsInUse);
        Assert.Equal(0, bytes);
    }
}
