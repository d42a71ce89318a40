namespace Packages.Splines;

/// <summary>Whether control points are kept in world coordinates or relative to the spline's object.</summary>
public enum SplineSpace
{
    World,
    Local,
}
