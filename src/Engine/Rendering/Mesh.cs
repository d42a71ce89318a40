using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Triangle mesh data on the CPU. Dynamic meshes (the cable's tube) are updated in place:
/// change the arrays, then <see cref="MarkChanged"/>; a backend re-uploads what changed.
/// Arrays may be longer than the used counts so a growing mesh need not reallocate.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name = "Mesh") { Name = name; }

    public string Name { get; set; }
    public Vector3[] Vertices { get; set; } = Array.Empty<Vector3>();
    public Vector3[] Normals { get; set; } = Array.Empty<Vector3>();
    public Vector2[] UVs { get; set; } = Array.Empty<Vector2>();
    /// <summary>Optional per-vertex colours (multiplied with the material colour).</summary>
    public Color[]? Colors { get; set; }
    public int[] Triangles { get; set; } = Array.Empty<int>();

    /// <summary>Vertices in use (defaults to the array length).</summary>
    public int VertexCount { get; set; } = -1;
    /// <summary>Triangle indices in use (defaults to the array length).</summary>
    public int IndexCount { get; set; } = -1;

    public int UsedVertexCount => VertexCount < 0 ? Vertices.Length : VertexCount;
    public int UsedIndexCount => IndexCount < 0 ? Triangles.Length : IndexCount;

    private SubMesh[] subMeshes = Array.Empty<SubMesh>();

    /// <summary>Index ranges drawn with one material each; none means the whole mesh is one part.</summary>
    public int SubMeshCount => subMeshes.Length == 0 ? 1 : subMeshes.Length;

    public SubMesh GetSubMesh(int index) =>
        subMeshes.Length == 0 ? new SubMesh(0, UsedIndexCount) : subMeshes[Math.Clamp(index, 0, subMeshes.Length - 1)];

    /// <summary>Splits the index list into parts (material slot i draws part i).</summary>
    public void SetSubMeshes(params SubMesh[] parts)
    {
        foreach (var p in parts)
            if (p.IndexStart < 0 || p.IndexCount < 0 || p.IndexStart + p.IndexCount > Triangles.Length || p.IndexCount % 3 != 0)
                throw new ArgumentException($"Sub-mesh {p} does not fit the {Triangles.Length} indices of '{Name}'.");
        subMeshes = (SubMesh[])parts.Clone();
        MarkChanged(topology: true);
    }

    /// <summary>Bumped by every change; backends compare it to what they uploaded.</summary>
    public int Version { get; private set; }
    /// <summary>Bumped when the vertex or index counts or the index data changed (a full upload).</summary>
    public int TopologyVersion { get; private set; }

    /// <summary>Marks the mesh changed; <paramref name="topology"/> when counts or indices changed.</summary>
    public void MarkChanged(bool topology = false)
    {
        Version++;
        if (topology) TopologyVersion++;
    }

    public (Vector3 Min, Vector3 Max) ComputeBounds()
    {
        int n = UsedVertexCount;
        if (n == 0) return (Vector3.Zero, Vector3.Zero);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < n; i++)
        {
            min = Vector3.Min(min, Vertices[i]);
            max = Vector3.Max(max, Vertices[i]);
        }
        return (min, max);
    }

    /// <summary>Smooth normals from the triangles (for meshes built without them).</summary>
    public void RecalculateNormals()
    {
        int n = UsedVertexCount;
        if (Normals.Length < n) Normals = new Vector3[Vertices.Length];
        Array.Clear(Normals, 0, n);
        int m = UsedIndexCount;
        for (int i = 0; i + 2 < m; i += 3)
        {
            int a = Triangles[i], b = Triangles[i + 1], c = Triangles[i + 2];
            var normal = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            Normals[a] += normal;
            Normals[b] += normal;
            Normals[c] += normal;
        }
        for (int i = 0; i < n; i++)
        {
            float len = Normals[i].Length();
            Normals[i] = len > 1e-12f ? Normals[i] / len : Vector3.UnitY;
        }
        MarkChanged();
    }
}
