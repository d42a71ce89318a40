namespace Packages.Splines;

/// <summary>
/// Binds control points to this object: every frame, after the late updates, each bound point is
/// moved to where this object is drawn (a cable segment drags its point along).
/// </summary>
public sealed class SplineNode : Component
{
    [Designer] private List<SplineNodeConnection> connections = new();

    public IReadOnlyList<SplineNodeConnection> Connections => connections;

    /// <summary>Binds point <paramref name="pointIndex"/> of <paramref name="spline"/> and moves it here at once.</summary>
    public void AddConnection(Spline spline, int pointIndex)
    {
        ArgumentNullException.ThrowIfNull(spline);
        if (pointIndex < 0 || pointIndex >= spline.PointCount)
            throw new ArgumentOutOfRangeException(nameof(pointIndex), pointIndex, $"Spline '{spline.Name}' has {spline.PointCount} points.");
        if (!HasConnection(spline, pointIndex)) connections.Add(new SplineNodeConnection(spline, pointIndex));
        spline.SetPointPosition(pointIndex, Transform.Position);
    }

    public bool HasConnection(Spline spline, int pointIndex)
    {
        foreach (var c in connections)
            if (c.Spline == spline && c.PointIndex == pointIndex) return true;
        return false;
    }

    public void RemoveConnection(Spline spline, int pointIndex) =>
        connections.RemoveAll(c => c.Spline == spline && c.PointIndex == pointIndex);

    public void ClearConnections() => connections.Clear();

    protected override void OnEnable() => SplineSystem.For(SceneObject.Runtime).Add(this);

    protected override void OnDisable() => SplineSystem.For(SceneObject.Runtime).Remove(this);

    /// <summary>Moves every bound point to this object; bindings to missing splines or points are skipped.</summary>
    internal void MovePoints()
    {
        // The drawn position: a body's point follows it smoothly between physics steps.
        var position = Transform.DrawnPosition;
        for (int i = 0; i < connections.Count; i++)
        {
            var c = connections[i];
            if (c.Spline is not { IsAlive: true } spline || c.PointIndex >= spline.PointCount) continue;
            spline.SetPointPosition(c.PointIndex, position);
        }
    }

    internal void OnPointRemoved(Spline spline, int index)
    {
        for (int i = connections.Count - 1; i >= 0; i--)
        {
            var c = connections[i];
            if (c.Spline != spline) continue;
            if (c.PointIndex == index) connections.RemoveAt(i);
            else if (c.PointIndex > index) c.PointIndex--;
        }
    }
}
