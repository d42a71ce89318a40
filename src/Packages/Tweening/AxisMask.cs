namespace Packages.Tweening;

/// <summary>The axes of a vector a tween writes; the others keep whatever value they have.</summary>
[Flags]
internal enum AxisMask
{
    X = 1,
    Y = 2,
    Z = 4,
    All = X | Y | Z,
}
