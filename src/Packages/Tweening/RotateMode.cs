namespace Packages.Tweening;

/// <summary>How a rotation tween travels to its target.</summary>
public enum RotateMode
{
    /// <summary>The shortest way between the start and the target orientation.</summary>
    Fast,
    /// <summary>Interpolates the Euler angles, so a target of (0, 360, 0) from (0, 0, 0) is one full turn.</summary>
    FastBeyond360,
}
