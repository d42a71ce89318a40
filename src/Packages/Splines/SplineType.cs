namespace Packages.Splines;

/// <summary>How the curve runs between control points.</summary>
public enum SplineType
{
    /// <summary>A smooth curve through every point; tangents are not used.</summary>
    CatmullRom,
    /// <summary>Cubic Bezier segments shaped by each point's tangent handles.</summary>
    Bezier,
    /// <summary>Straight lines between the points.</summary>
    Linear,
}
