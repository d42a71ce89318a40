/*
 * Builds CPU meshes for common solids and flat shapes, each from its dimensions and, for round
 * ones, a subdivision count. A shape method fills a fresh MeshBuilder with vertices and normals,
 * joins them by index and returns the result of ToMesh, so calls share no state. Sphere is a
 * special case of Capsule, while Cylinder and Cone are special cases of Frustum, so a change to
 * either base shape reaches them too. Winding is left to the builder, which turns triangles to
 * match the normals or outward direction it is given; a wrong normal therefore also flips the
 * face.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Meshes built in code, centred on the origin; round shapes stand along +Y. Every triangle
/// faces outwards (its winding agrees with its normals).
/// </summary>
public static class PrimitiveMeshes
{
    /// <summary>
    /// Faces share no vertices (24 in all), because a shared corner could hold only one normal and
    /// the edges would shade as if rounded.
    /// </summary>
    public static Mesh Box(Vector3 size, string name = "Box")
    {
        var b = new MeshBuilder();
        var h = size / 2;
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in axes)
        {
            // The helper axis must not be parallel to n, or the cross product below would be zero
            // and the face would collapse; hence X for the top and bottom, Y for the sides.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            // Componentwise products scale the unit axes by the half extents: size (2, 4, 6) with
            // n = -X gives c = (-1, 0, 0), du = (0, 2, 0) and dv = (0, 0, -3).
            var c = n * h;
            var du = u * h;
            var dv = v * h;
            int i0 = b.AddVertex(c - du - dv, n, new Vector2(0, 1));
            int i1 = b.AddVertex(c + du - dv, n, new Vector2(1, 1));
            int i2 = b.AddVertex(c + du + dv, n, new Vector2(1, 0));
            int i3 = b.AddVertex(c - du + dv, n, new Vector2(0, 0));
            // Corners must follow the perimeter, since AddQuad splits along the first-to-third
            // diagonal; going round either way works.
            b.AddQuad(i0, i1, i2, i3);
        }
        return b.ToMesh(name);
    }

    public static Mesh Box(float size = 1f) => Box(new Vector3(size));

    /// <summary>A flat square on the XZ plane facing up.</summary>
    public static Mesh Plane(float width = 1f, float depth = 1f, string name = "Plane")
    {
        var b = new MeshBuilder();
        float w = width / 2, d = depth / 2;
        int a = b.AddVertex(new(-w, 0, -d), Vector3.UnitY, new(0, 1));
        int c = b.AddVertex(new(w, 0, -d), Vector3.UnitY, new(1, 1));
        int e = b.AddVertex(new(w, 0, d), Vector3.UnitY, new(1, 0));
        int f = b.AddVertex(new(-w, 0, d), Vector3.UnitY, new(0, 0));
        b.AddQuad(a, c, e, f);
        return b.ToMesh(name);
    }

    /// <summary>
    /// A height of twice the radius leaves no straight section, so the two capsule ends close into
    /// a ball.
    /// </summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 32, int rings = 18, string name = "Sphere") =>
        Capsule(radius, radius * 2, segments, rings, name);

    /// <summary>A cylinder with hemispherical ends; <paramref name="height"/> is the full length.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 24, int rings = 16, string name = "Capsule")
    {
        segments = Math.Max(3, segments);
        // An odd count is rounded up (15 becomes 16) so that a ring falls exactly on the equator,
        // where the halves are split.
        rings = Math.Max(2, rings + (rings & 1));
        // Half the length of the straight section; a height under twice the radius gives 0 and so
        // a full sphere of that radius.
        float half = Math.Max(0, height / 2 - radius);
        var b = new MeshBuilder();
        int ringCount = 0;
        void Ring(int r, float offset)
        {
            // Theta runs from 0 at the top pole to pi at the bottom one; offset shifts only the
            // position, so normals stay those of a sphere.
            float theta = MathF.PI * r / rings;
            float y = MathF.Cos(theta), ringRadius = MathF.Sin(theta);
            // The last column repeats the first position with a texture coordinate of 1, so the
            // texture does not run backwards across the seam.
            for (int s = 0; s <= segments; s++)
            {
                float phi = MathF.Tau * s / segments;
                var n = new Vector3(ringRadius * MathF.Cos(phi), y, ringRadius * MathF.Sin(phi));
                float v = (n.Y * radius + offset + height / 2) / Math.Max(height, 1e-6f);
                b.AddVertex(n * radius + new Vector3(0, offset, 0), n, new Vector2((float)s / segments, 1 - v));
            }
            ringCount++;
        }
        for (int r = 0; r <= rings / 2; r++) Ring(r, half);
        // With a straight section the equator ring is repeated at the lower offset, and the band
        // between the two copies becomes the side wall. Without one the copy would coincide, so it
        // is skipped: 18 rings give 0 to 9, then 10 to 18.
        for (int r = half > 0 ? rings / 2 : rings / 2 + 1; r <= rings; r++) Ring(r, -half);
        int stride = segments + 1;
        for (int r = 0; r < ringCount - 1; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * stride + s, c = a + stride;
                // At the poles a whole ring sits on one point, so one triangle of each quad has no
                // area and AddTriangle drops it.
                b.AddQuad(a, a + 1, c + 1, c);
            }
        return b.ToMesh(name);
    }

    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 24, string name = "Cylinder") =>
        Frustum(radius, radius, height, segments, name);

    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 24, string name = "Cone") =>
        Frustum(radius, 0, height, segments, name);

    /// <summary>A cut cone from <paramref name="bottomRadius"/> at the base to <paramref name="topRadius"/> at the top, with caps.</summary>
    public static Mesh Frustum(float bottomRadius, float topRadius, float height, int segments = 24, string name = "Frustum")
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        float h = height / 2;
        // Upward tilt of the side normal, perpendicular to the wall: radii 0.5 and 0 over height 1
        // give 0.5, while equal radii give 0. Height must not be zero.
        float slope = (bottomRadius - topRadius) / height;
        int start = b.VertexCount;
        for (int s = 0; s <= segments; s++)
        {
            float phi = MathF.Tau * s / segments;
            float cx = MathF.Cos(phi), cz = MathF.Sin(phi);
            var n = Vector3.Normalize(new Vector3(cx, slope, cz));
            b.AddVertex(new Vector3(cx * bottomRadius, -h, cz * bottomRadius), n, new Vector2((float)s / segments, 1));
            b.AddVertex(new Vector3(cx * topRadius, h, cz * topRadius), n, new Vector2((float)s / segments, 0));
        }
        for (int s = 0; s < segments; s++)
        {
            // Columns hold a bottom then a top vertex, so a and a + 1 are this column, a + 2 and a
            // + 3 the next.
            int a = start + s * 2;
            // At a pointed top the upper vertices coincide but keep separate normals, so one
            // triangle per segment fills the side.
            if (topRadius > 0) b.AddQuad(a, a + 2, a + 3, a + 1);
            else b.AddTriangle(a, a + 2, a + 1);
        }
        // Caps get their own rim vertices with a flat normal, which keeps the edge to the side
        // wall sharp.
        Cap(b, -h, bottomRadius, -Vector3.UnitY, segments);
        if (topRadius > 0) Cap(b, h, topRadius, Vector3.UnitY, segments);
        return b.ToMesh(name);
    }

    private static void Cap(MeshBuilder b, float y, float radius, Vector3 n, int segments)
    {
        int centre = b.AddVertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        int first = b.VertexCount;
        for (int s = 0; s <= segments; s++)
        {
            float phi = MathF.Tau * s / segments;
            float cx = MathF.Cos(phi), cz = MathF.Sin(phi);
            b.AddVertex(new Vector3(cx * radius, y, cz * radius), n, new Vector2(0.5f + cx / 2, 0.5f + cz / 2));
        }
        // The same index order serves both caps, because AddTriangle turns each triangle towards
        // n.
        for (int s = 0; s < segments; s++) b.AddTriangle(centre, first + s, first + s + 1);
    }

    /// <summary>A ring lying on the XZ plane.</summary>
    public static Mesh Torus(float majorRadius = 0.4f, float minorRadius = 0.1f, int segments = 32, int sides = 12, string name = "Torus")
    {
        var b = new MeshBuilder();
        for (int i = 0; i <= segments; i++)
        {
            float u = MathF.Tau * i / segments;
            var dir = new Vector3(MathF.Cos(u), 0, MathF.Sin(u));
            for (int j = 0; j <= sides; j++)
            {
                float v = MathF.Tau * j / sides;
                // The normal points away from the tube's centre line, in the plane of dir and Y;
                // the outer radius is thus majorRadius + minorRadius, 0.5 by default.
                var n = dir * MathF.Cos(v) + Vector3.UnitY * MathF.Sin(v);
                b.AddVertex(dir * majorRadius + n * minorRadius, n, new Vector2((float)i / segments, (float)j / sides));
            }
        }
        int stride = sides + 1;
        for (int i = 0; i < segments; i++)
            for (int j = 0; j < sides; j++)
            {
                int a = i * stride + j;
                b.AddQuad(a, a + stride, a + stride + 1, a + 1);
            }
        return b.ToMesh(name);
    }

    /// <summary>A box whose edges and corners are rounded with <paramref name="radius"/>.</summary>
    public static Mesh RoundedBox(Vector3 size, float radius = 0.1f, int cornerSegments = 4, string name = "Rounded Box")
    {
        var h = size / 2;
        // Keeps the inner box below from turning inside out: size (1, 0.1, 1) limits the radius to
        // 0.05.
        radius = Math.Clamp(radius, 0, MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
        cornerSegments = Math.Max(1, cornerSegments);
        var inner = h - new Vector3(radius);
        var b = new MeshBuilder();
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in axes)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            float hu = Vector3.Dot(Vector3.Abs(u), h), hv = Vector3.Dot(Vector3.Abs(v), h);
            var us = Samples(hu, radius, cornerSegments);
            var vs = Samples(hv, radius, cornerSegments);
            int start = b.VertexCount;
            for (int j = 0; j < vs.Length; j++)
                for (int i = 0; i < us.Length; i++)
                {
                    var p = n * h + u * us[i] + v * vs[j];
                    // The nearest point of the inner box gives the rounding direction: on the flat
                    // middle it lies straight behind p, near an edge or corner diagonally. With
                    // radius 0 the difference vanishes, so the normal falls back to n and the box
                    // stays sharp.
                    var core = Vector3.Clamp(p, -inner, inner);
                    var d = p - core;
                    var normal = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : n;
                    // Each face bends to the 45 degree line of its edges, where the neighbouring
                    // face computes the same points and normals, so the surface closes without a
                    // visible crease.
                    b.AddVertex(core + normal * radius, normal, new Vector2((us[i] + hu) / (2 * hu), 1 - (vs[j] + hv) / (2 * hv)));
                }
            for (int j = 0; j < vs.Length - 1; j++)
                for (int i = 0; i < us.Length - 1; i++)
                {
                    int a = start + j * us.Length + i;
                    b.AddQuad(a, a + 1, a + 1 + us.Length, a + us.Length);
                }
        }
        return b.ToMesh(name);
    }

    private static float[] Samples(float half, float radius, int segments)
    {
        var list = new List<float>();
        // Grid positions across a face in ascending order, dense in the rounded margins with one
        // wide step between. Half 0.5, radius 0.1 and 4 segments give -0.5, -0.492, -0.471,
        // -0.438, -0.4 and their mirror images.
        for (int k = 0; k <= segments; k++) list.Add(-(half - radius) - radius * MathF.Cos(MathF.PI / 2 * k / segments));
        for (int k = 0; k <= segments; k++)
        {
            float x = (half - radius) + radius * MathF.Sin(MathF.PI / 2 * k / segments);
            // When the radius fills the whole half extent both margins meet at 0, and this avoids
            // a second sample there.
            if (MathF.Abs(x - list[^1]) > 1e-5f) list.Add(x);
        }
        return list.ToArray();
    }

    /// <summary>A faceted cut gem (crown, girdle and pointed pavilion), flat shaded.</summary>
    public static Mesh Gem(float radius = 0.5f, float height = 0.8f, int facets = 8, string name = "Gem")
    {
        facets = Math.Max(3, facets);
        var b = new MeshBuilder();
        // The origin lies inside the gem but not at mid-height: height 0.8 puts the table at
        // 0.224, the girdle at 0.064 and the tip at -0.576.
        float top = height * 0.28f, girdle = height * 0.08f, bottom = -height * 0.72f;
        float tableRadius = radius * 0.55f;
        var apexTop = new Vector3(0, top, 0);
        var apexBottom = new Vector3(0, bottom, 0);
        for (int i = 0; i < facets; i++)
        {
            float a0 = MathF.Tau * i / facets, a1 = MathF.Tau * (i + 1) / facets;
            float am = (a0 + a1) / 2;
            var t0 = new Vector3(MathF.Cos(a0) * tableRadius, top, MathF.Sin(a0) * tableRadius);
            var t1 = new Vector3(MathF.Cos(a1) * tableRadius, top, MathF.Sin(a1) * tableRadius);
            var g0 = new Vector3(MathF.Cos(a0) * radius, girdle, MathF.Sin(a0) * radius);
            var g1 = new Vector3(MathF.Cos(a1) * radius, girdle, MathF.Sin(a1) * radius);
            // The extra girdle point halfway gives the girdle twice as many corners as the table,
            // so three crown triangles join them per facet.
            var gm = new Vector3(MathF.Cos(am) * radius, girdle, MathF.Sin(am) * radius);
            var outward = new Vector3(MathF.Cos(am), 0, MathF.Sin(am));
            b.AddFlatTriangle(apexTop, t0, t1, Vector3.UnitY);
            b.AddFlatTriangle(t0, g0, gm, outward + Vector3.UnitY);
            b.AddFlatTriangle(t0, gm, t1, outward + Vector3.UnitY);
            b.AddFlatTriangle(t1, gm, g1, outward + Vector3.UnitY);
            // Only the sign of the dot product with the outward hint matters, so a rough downward
            // slant is enough for the lower facets.
            b.AddFlatTriangle(g0, apexBottom, gm, outward - Vector3.UnitY * 0.5f);
            b.AddFlatTriangle(gm, apexBottom, g1, outward - Vector3.UnitY * 0.5f);
        }
        return b.ToMesh(name);
    }
}
