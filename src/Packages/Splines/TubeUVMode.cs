namespace Packages.Splines;

/// <summary>How a tube lays its texture along its length.</summary>
public enum TubeUVMode
{
    /// <summary>By control points: the texture repeats every 20 points, continuing past removed points.</summary>
    Clip,
    /// <summary>Once over the whole tube, stretched with it.</summary>
    Stretch,
    /// <summary>By world distance: once per unit of length at scale 1.</summary>
    Uniform,
}
