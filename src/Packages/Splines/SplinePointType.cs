namespace Packages.Splines;

/// <summary>Whether a point's two Bezier handles mirror each other or are set independently.</summary>
public enum SplinePointType
{
    Smooth,
    Broken,
}
