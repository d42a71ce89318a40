namespace Packages.Splines;

/// <summary>How a tube's two ends are closed.</summary>
public enum TubeCapMode
{
    None,
    Flat,
    Round,
}
