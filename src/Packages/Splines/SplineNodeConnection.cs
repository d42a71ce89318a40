namespace Packages.Splines;

/// <summary>A node's binding to one control point of a spline (copied, and remapped, when the node is cloned).</summary>
[DesignerRecord]
public sealed class SplineNodeConnection
{
    public SplineNodeConnection() { }

    public SplineNodeConnection(Spline spline, int pointIndex)
    {
        Spline = spline;
        PointIndex = pointIndex;
    }

    public Spline? Spline { get; internal set; }
    public int PointIndex { get; internal set; }
}
