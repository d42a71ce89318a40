using System.Numerics;
using Engine.Hosting;
using Packages.Splines;
using Packages.Tweening;

namespace Packages.Benchmarks;

/// <summary>The scenes the benchmarks and the allocation checks run: a cable-sized tube and a screenful of tweens.</summary>
public static class PackageScenes
{
    /// <summary>A 60-point, 8-sided tube with rounded caps whose points follow 60 nodes, like the cable.</summary>
    public static (TubeGenerator Tube, SplineNode[] Nodes) Cable(int points = 60, int sides = 8)
    {
        var root = new SceneObject("Cable");
        var spline = root.AddComponent<Spline>();
        var nodes = new SplineNode[points];
        for (int i = 0; i < points; i++)
        {
            spline.AddPoint(new SplinePoint(new Vector3(1, 1, -1.2f * i), 0.75f));
            var segment = new SceneObject("Segment" + i, root.Transform);
            segment.Transform.Position = new Vector3(1, 1, -1.2f * i);
            nodes[i] = segment.AddComponent<SplineNode>();
            nodes[i].AddConnection(spline, i);
        }
        var tube = root.AddComponent<TubeGenerator>();
        tube.Sides = sides;
        tube.CapMode = TubeCapMode.Round;
        tube.UVMode = TubeUVMode.Clip;
        return (tube, nodes);
    }

    /// <summary>Moves every node a little, as the simulated segments do each frame.</summary>
    public static void Wiggle(SplineNode[] nodes, int frame)
    {
        for (int i = 0; i < nodes.Length; i++)
        {
            var t = nodes[i].Transform;
            var p = t.Position;
            t.Position = new Vector3(p.X, 1f + 0.3f * MathF.Sin(frame * 0.1f + i * 0.4f), p.Z);
        }
    }

    /// <summary>200 endless tweens of the kinds the game runs: moves, scales, turns, punches, colours and sequences.</summary>
    public static void TwoHundredTweens()
    {
        var values = new float[40];
        for (int i = 0; i < 40; i++)
        {
            var t = new SceneObject("Tweened" + i).Transform;
            t.TweenMove(new Vector3(i, 2, 0), 0.7f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
            t.TweenScale(1.2f, 0.4f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.OutBounce);
            t.TweenRotate(new Vector3(0, 360, 0), 3f, RotateMode.FastBeyond360).SetLoops(-1);
            int k = i;
            Tweens.To(() => values[k], v => values[k] = v, 1f, 0.5f).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
            var child = new SceneObject("Child" + i, t).Transform;
            Tweens.Sequence()
                .Append(child.TweenLocalMoveY(1f, 0.3f))
                .Join(child.TweenPunchScale(new Vector3(0.2f), 0.3f, 4, 1f))
                .AppendInterval(0.1f)
                .SetLoops(-1);
        }
    }

    public static HeadlessHost Host() => new(frameTime: 1.0 / 60.0);
}
