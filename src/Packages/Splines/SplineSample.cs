using System.Numerics;
using Engine.Rendering;

namespace Packages.Splines;

/// <summary>The spline at one normalised position, in world space.</summary>
public readonly record struct SplineSample(Vector3 Position, Vector3 Forward, Vector3 Up, float Size, Color Color, double Percent)
{
    public Quaternion Rotation => Quat.LookRotation(Forward, Up);
}
