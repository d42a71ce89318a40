/*
 * Keeps one registry of enabled nodes and tubes per runtime, created on the first call to For.
 * Components add themselves when enabled and leave when disabled, so the frame update and the
 * spline-wide calls reach only those.
 */
namespace Packages.Splines;

/// <summary>
/// The splines' part of the frame for one engine run: after the late updates, nodes move their
/// control points, then tubes rebuild from the moved points.
/// </summary>
public sealed class SplineSystem
{
    private readonly List<SplineNode> nodes = new();
    private readonly List<TubeGenerator> tubes = new();

    private SplineSystem() { }

    public static SplineSystem For(Runtime runtime)
    {
        var system = runtime.GetService<SplineSystem>();
        if (system is null)
        {
            // The stage handler is added only on creation; adding it on each call would run Update
            // several times a frame.
            system = new SplineSystem();
            runtime.SetService(system);
            runtime.AddStageHandler(FrameStage.AfterLateUpdate, system.Update);
        }
        return system;
    }

    internal void Add(SplineNode node) => nodes.Add(node);
    internal void Remove(SplineNode node) => nodes.Remove(node);
    internal void Add(TubeGenerator tube) => tubes.Add(tube);
    internal void Remove(TubeGenerator tube) => tubes.Remove(tube);

    private void Update()
    {
        for (int i = 0; i < nodes.Count; i++) nodes[i].MovePoints();
        for (int i = 0; i < tubes.Count; i++) tubes[i].BuildIfChanged();
    }

    /// <summary>
    /// BuildNow skips the version comparison, so these tubes rebuild even if nothing changed.
    /// </summary>
    internal void RebuildUsersOf(Spline spline)
    {
        for (int i = 0; i < tubes.Count; i++)
            if (tubes[i].Spline == spline) tubes[i].BuildNow();
    }

    internal void Unbind(Spline spline, int index)
    {
        foreach (var node in nodes) node.RemoveConnection(spline, index);
    }

    /// <summary>
    /// Removing point 2 drops bindings to 2 and renumbers a binding to 3 as 2, so it keeps its
    /// point.
    /// </summary>
    internal void OnPointRemoved(Spline spline, int index)
    {
        foreach (var node in nodes) node.OnPointRemoved(spline, index);
    }
}
