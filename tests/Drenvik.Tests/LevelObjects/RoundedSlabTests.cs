using System.Numerics;
using _Drenvik_.Content;

namespace Drenvik.Tests.LevelObjects;

/// <summary>The drawn floor of a piece with rounded edges follows its collider's curves and is a closed, outward-facing solid.</summary>
public sealed class RoundedSlabTests
{
    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(0.4f, 0f)]
    [InlineData(0f, 0.25f)]
    [InlineData(0.8f, 0.3f)]
    public void Its_top_curves_down_at_each_rounded_edge_and_every_face_looks_out(float front, float back)
    {
        const float width = 2.4f, length = 10f, thickness = 1.6f;
        var mesh = BlocksMeshKit.RoundedSlab(width, length, thickness, front, back);
        var v = mesh.Vertices;

        // Inside the piece's box, touching all six of its faces.
        Assert.All(v, p => Assert.True(MathF.Abs(p.X) <= width / 2 + 1e-4f && p.Y <= 1e-4f && p.Y >= -thickness - 1e-4f && p.Z >= -1e-4f && p.Z <= length + 1e-4f, $"{p} is outside the slab"));
        // Over a rounded edge the top lies on the collider's circle: never above it, so the cable does not sink into a corner.
        foreach (var p in v)
        {
            if (front > 0f && p.Z < front && p.Y > -front) Assert.InRange(Vector2.Distance(new Vector2(p.Z, p.Y), new Vector2(front, -front)), front - 1e-3f, front + 1e-3f);
            if (back > 0f && p.Z > length - back && p.Y > -back) Assert.InRange(Vector2.Distance(new Vector2(p.Z, p.Y), new Vector2(length - back, -back)), back - 1e-3f, back + 1e-3f);
        }

        // A convex solid: every triangle faces away from its centre, and the faces close up (their area vectors sum to zero).
        var centre = new Vector3(0, -thickness / 2, length / 2);
        var sum = Vector3.Zero;
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var (a, b, c) = (v[t[i]], v[t[i + 1]], v[t[i + 2]]);
            var face = Vector3.Cross(b - a, c - a);
            sum += face;
            Assert.True(Vector3.Dot(face, (a + b + c) / 3 - centre) > 0, $"a face at {(a + b + c) / 3} looks inwards");
        }
        Assert.True(sum.Length() < 1e-3f, $"the faces do not close: {sum}");
    }
}
