using System.Numerics;
using Engine.Rendering;

namespace _Drenvik_.Content;

/// <summary>Builds the level objects' models in code: several primitives joined into one mesh, one sub-mesh per material slot.</summary>
public static class BlocksMeshKit
{
    /// <summary>One primitive placed in a model and the material slot it is drawn with.</summary>
    public readonly record struct Part(Mesh Mesh, Matrix4x4 Transform, int Slot);

    public static Part P(Mesh mesh, int slot, Vector3 position, Quaternion? rotation = null, Vector3? scale = null) =>
        new(mesh, Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(position), slot);

    /// <summary>Joins the parts into one mesh whose sub-mesh k holds every part of slot k.</summary>
    public static Mesh Combine(string name, IReadOnlyList<Part> parts)
    {
        int slots = 0;
        foreach (var p in parts) slots = Math.Max(slots, p.Slot + 1);
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var triangles = new List<int>();
        var subMeshes = new SubMesh[slots];
        for (int slot = 0; slot < slots; slot++)
        {
            int start = triangles.Count;
            foreach (var p in parts)
            {
                if (p.Slot != slot) continue;
                Matrix4x4.Invert(p.Transform, out var inverse);
                var normalMatrix = Matrix4x4.Transpose(inverse);
                int baseIndex = vertices.Count;
                var m = p.Mesh;
                for (int i = 0; i < m.UsedVertexCount; i++)
                {
                    vertices.Add(Vector3.Transform(m.Vertices[i], p.Transform));
                    var n = Vector3.TransformNormal(m.Normals[i], normalMatrix);
                    normals.Add(n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY);
                    uvs.Add(i < m.UVs.Length ? m.UVs[i] : Vector2.Zero);
                }
                for (int i = 0; i < m.UsedIndexCount; i++) triangles.Add(baseIndex + m.Triangles[i]);
            }
            subMeshes[slot] = new SubMesh(start, triangles.Count - start);
        }
        var mesh = new Mesh(name)
        {
            Vertices = vertices.ToArray(),
            Normals = normals.ToArray(),
            UVs = uvs.ToArray(),
            Triangles = triangles.ToArray(),
        };
        if (slots > 1) mesh.SetSubMeshes(subMeshes);
        mesh.MarkChanged(topology: true);
        return mesh;
    }

    public static Mesh Combine(string name, params Part[] parts) => Combine(name, (IReadOnlyList<Part>)parts);

    /// <summary>
    /// A slab along +Z whose top rises by <paramref name="rise"/> over its length (flat when 0), with
    /// the top surface in sub-mesh 0 and the sides in sub-mesh 1; the top starts at the origin.
    /// </summary>
    public static Mesh Slab(float width, float length, float rise, float thickness, string name = "Slab")
    {
        var b = new MeshBuilder();
        float hw = width / 2;
        var topNormal = Vector3.Normalize(new Vector3(0, length, -rise));
        Vector3 T(float x, float z) => new(x, rise * (z / length), z);
        // top
        int a = b.AddVertex(T(-hw, 0), topNormal, new Vector2(0, 0));
        int c = b.AddVertex(T(hw, 0), topNormal, new Vector2(1, 0));
        int d = b.AddVertex(T(hw, length), topNormal, new Vector2(1, length / 4));
        int e = b.AddVertex(T(-hw, length), topNormal, new Vector2(0, length / 4));
        b.AddQuad(a, c, d, e);
        var top = b.ToMesh("top");

        var s = new MeshBuilder();
        void Quad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 n) => FlatQuad(s, p0, p1, p2, p3, n);
        float bottomStart = MathF.Min(0, rise) - thickness;
        Vector3 Bot(float x, float z) => new(x, bottomStart, z);
        Quad(Bot(-hw, 0), Bot(-hw, length), T(-hw, length), T(-hw, 0), -Vector3.UnitX);
        Quad(Bot(hw, 0), T(hw, 0), T(hw, length), Bot(hw, length), Vector3.UnitX);
        Quad(Bot(-hw, 0), T(-hw, 0), T(hw, 0), Bot(hw, 0), -Vector3.UnitZ);
        Quad(Bot(-hw, length), Bot(hw, length), T(hw, length), T(-hw, length), Vector3.UnitZ);
        Quad(Bot(-hw, 0), Bot(hw, 0), Bot(hw, length), Bot(-hw, length), -Vector3.UnitY);
        var sides = s.ToMesh("sides");
        return Combine(name, new Part(top, Matrix4x4.Identity, 0), new Part(sides, Matrix4x4.Identity, 1));
    }

    private static void FlatQuad(MeshBuilder s, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 n)
    {
        int i0 = s.AddVertex(p0, n, new Vector2(0, 0));
        int i1 = s.AddVertex(p1, n, new Vector2(1, 0));
        int i2 = s.AddVertex(p2, n, new Vector2(1, 1));
        int i3 = s.AddVertex(p3, n, new Vector2(0, 1));
        s.AddQuad(i0, i1, i2, i3);
    }

    /// <summary>
    /// A flat slab (top at Y = 0, from Z = 0 to <paramref name="length"/>) whose top edges are rounded
    /// across the lane with radii <paramref name="front"/> and <paramref name="back"/>, as its collider's
    /// edge capsules are, so the cable is drawn running over the curve it touches. The curve takes the
    /// top's material (slot 0), the faces below it the sides' (slot 1).
    /// </summary>
    public static Mesh RoundedSlab(float width, float length, float thickness, float front, float back, string name = "Slab", int segments = 6)
    {
        float hw = width / 2, bottom = -thickness;
        // The profile in (Z, Y) over the top from the front face to the back face, each point with its normal.
        var profile = new List<(Vector2 At, Vector2 Normal)>();
        void Arc(Vector2 centre, float radius, float from, float to)
        {
            for (int i = 0; i <= segments; i++)
            {
                float a = from + (to - from) * i / segments;
                var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
                profile.Add((centre + n * radius, n));
            }
        }
        if (front > 0f) Arc(new Vector2(front, -front), front, MathF.PI, MathF.PI / 2);
        else profile.Add((new Vector2(0, 0), Vector2.UnitY));
        if (back > 0f) Arc(new Vector2(length - back, -back), back, MathF.PI / 2, 0f);
        else profile.Add((new Vector2(length, 0), Vector2.UnitY));

        var b = new MeshBuilder();
        float v = 0;
        for (int i = 0; i + 1 < profile.Count; i++)
        {
            var (p0, n0) = profile[i];
            var (p1, n1) = profile[i + 1];
            float step = Vector2.Distance(p0, p1);
            if (step < 1e-5f) continue;
            Vector3 N(Vector2 n) => new(0, n.Y, n.X);
            int a = b.AddVertex(new Vector3(-hw, p0.Y, p0.X), N(n0), new Vector2(0, v / 4));
            int c = b.AddVertex(new Vector3(hw, p0.Y, p0.X), N(n0), new Vector2(1, v / 4));
            v += step;
            int d = b.AddVertex(new Vector3(hw, p1.Y, p1.X), N(n1), new Vector2(1, v / 4));
            int e = b.AddVertex(new Vector3(-hw, p1.Y, p1.X), N(n1), new Vector2(0, v / 4));
            b.AddQuad(a, c, d, e);
        }
        var top = b.ToMesh("top");

        var s = new MeshBuilder();
        void Quad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 n) => FlatQuad(s, p0, p1, p2, p3, n);
        float frontTop = profile[0].At.Y, backTop = profile[^1].At.Y;
        Quad(new(-hw, bottom, 0), new(-hw, frontTop, 0), new(hw, frontTop, 0), new(hw, bottom, 0), -Vector3.UnitZ);
        Quad(new(-hw, bottom, length), new(hw, bottom, length), new(hw, backTop, length), new(-hw, backTop, length), Vector3.UnitZ);
        Quad(new(-hw, bottom, 0), new(hw, bottom, 0), new(hw, bottom, length), new(-hw, bottom, length), -Vector3.UnitY);
        // Each side is the profile closed along the bottom: convex, so a fan from its first corner covers it.
        foreach (float x in new[] { -hw, hw })
        {
            var n = new Vector3(MathF.Sign(x), 0, 0);
            var corners = new List<Vector3> { new(x, bottom, 0) };
            foreach (var (at, _) in profile) corners.Add(new Vector3(x, at.Y, at.X));
            corners.Add(new Vector3(x, bottom, length));
            int first = s.AddVertex(corners[0], n, Vector2.Zero);
            int previous = s.AddVertex(corners[1], n, Vector2.Zero);
            for (int i = 2; i < corners.Count; i++)
            {
                int next = s.AddVertex(corners[i], n, Vector2.Zero);
                s.AddTriangle(first, previous, next);
                previous = next;
            }
        }
        var sides = s.ToMesh("sides");
        return Combine(name, new Part(top, Matrix4x4.Identity, 0), new Part(sides, Matrix4x4.Identity, 1));
    }

    // Seven-segment layout: a top, b top-right, c bottom-right, d bottom, e bottom-left, f top-left, g middle.
    private static readonly string[] Segments = { "abcdef", "bc", "abged", "abgcd", "fgbc", "afgcd", "afgedc", "abc", "abcdefg", "abcdfg" };

    /// <summary>
    /// Digits drawn as rounded bars in the X = 0 plane, read from +X (the camera's side), centred on
    /// the origin; <paramref name="height"/> is the height of one digit.
    /// </summary>
    public static Mesh Digits(string text, float height, int slot = 0, float depth = 0.08f)
    {
        var parts = new List<Part>();
        float w = height * 0.58f, t = height * 0.2f, gap = height * 0.2f;
        float total = text.Length * w + (text.Length - 1) * gap;
        var horizontal = PrimitiveMeshes.RoundedBox(new Vector3(depth, t, w), t * 0.45f, 3);
        var vertical = PrimitiveMeshes.RoundedBox(new Vector3(depth, height / 2, t), t * 0.45f, 3);
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] is < '0' or > '9') continue;
            // Read from +X, screen right is +Z: the first digit is the one furthest towards −Z.
            float cz = -total / 2 + w / 2 + i * (w + gap);
            float hz = w / 2 - t / 2, hy = height / 2 - t / 2;
            foreach (char seg in Segments[text[i] - '0'])
            {
                parts.Add(seg switch
                {
                    'a' => P(horizontal, slot, new Vector3(0, hy, cz)),
                    'g' => P(horizontal, slot, new Vector3(0, 0, cz)),
                    'd' => P(horizontal, slot, new Vector3(0, -hy, cz)),
                    'b' => P(vertical, slot, new Vector3(0, height / 4, cz + hz)),
                    'c' => P(vertical, slot, new Vector3(0, -height / 4, cz + hz)),
                    'e' => P(vertical, slot, new Vector3(0, -height / 4, cz - hz)),
                    _ => P(vertical, slot, new Vector3(0, height / 4, cz - hz)),
                });
            }
        }
        return Combine("Digits " + text, parts);
    }

    /// <summary>Width (along Z) of <see cref="Digits"/> for this many characters.</summary>
    public static float DigitsWidth(int characters, float height) => characters * height * 0.58f + (characters - 1) * height * 0.2f;
}
