using System.Numerics;
using Engine.Rendering;

namespace Packages.Splines;

/// <summary>
/// One control point: a position, an up normal, two Bezier handles (absolute positions: the one
/// before and the one after the point), a size that scales a tube's radius, and a colour.
/// </summary>
public struct SplinePoint
{
    public SplinePointType Type;
    public Vector3 Position;
    public Vector3 Normal;
    public Vector3 Tangent;
    public Vector3 Tangent2;
    public float Size;
    public Color Color;

    public SplinePoint(Vector3 position, float size = 1f)
    {
        Type = SplinePointType.Smooth;
        Position = position;
        Normal = Vector3.UnitY;
        Tangent = position;
        Tangent2 = position;
        Size = size;
        Color = Color.White;
    }

    public SplinePoint(Vector3 position, Vector3 normal, Vector3 tangent, Vector3 tangent2, float size, Color color, SplinePointType type = SplinePointType.Smooth)
    {
        Type = type;
        Position = position;
        Normal = normal;
        Tangent = tangent;
        Tangent2 = tangent2;
        Size = size;
        Color = color;
    }

    /// <summary>The same point with every position and direction carried through <paramref name="m"/>.</summary>
    public readonly SplinePoint Transformed(in Matrix4x4 m)
    {
        var p = this;
        p.Position = Vector3.Transform(Position, m);
        p.Tangent = Vector3.Transform(Tangent, m);
        p.Tangent2 = Vector3.Transform(Tangent2, m);
        var n = Vector3.TransformNormal(Normal, m);
        p.Normal = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Normal;
        return p;
    }
}
