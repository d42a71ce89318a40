/*
 * Copies a mesh's arrays into one vertex array object and draws index ranges from it. Sync comes
 * first: it compares the mesh's version numbers with those last uploaded, has Create rebuild the
 * buffers when they no longer fit, then refills them and sets Usable and the bounds. Draw relies
 * on that state and does nothing while Usable is false. Release deletes the buffers and zeroes
 * their handles, so a later Sync builds them again. All of it needs a current OpenGL context.
 */
using System.Numerics;
using Engine.Core;
using Rlgl = Raylib_cs.Rlgl;

namespace Engine.Rendering.Raylib;

/// <summary>
/// A mesh's vertex and index buffers on the GPU. Dynamic meshes are updated in place while they
/// fit the buffers' capacity (the array lengths), so a growing tube rarely reallocates.
/// </summary>
internal sealed unsafe class GpuMesh
{
    private const int LocPosition = 0, LocUV = 1, LocNormal = 2, LocColor = 3;
    private uint vao, vboPosition, vboNormal, vboUV, vboColor, ebo;
    private int vertexCapacity, indexCapacity;
    private int version = -1, topologyVersion = -1;
    private ushort[] indices = Array.Empty<ushort>();
    private bool hasNormals, hasUVs, hasColors;
    private bool warned;

    public bool Usable { get; private set; }

    /// <summary>A sphere round the used vertices, in the mesh's own space (for culling).</summary>
    public Vector3 BoundsCentre { get; private set; }
    public float BoundsRadius { get; private set; }

    /// <summary>
    /// The vao test makes a released mesh upload again even when its versions have not changed.
    /// </summary>
    public void Sync(Mesh mesh)
    {
        if (mesh.Version == version && mesh.TopologyVersion == topologyVersion && vao != 0) return;
        int n = mesh.UsedVertexCount, ic = mesh.UsedIndexCount;
        // Indices are 16-bit, so 65535 is the highest vertex they can reach. The versions stay
        // unrecorded here, so each call checks again, but the error is logged once.
        if (n > ushort.MaxValue + 1)
        {
            if (!warned) Log.Error($"Mesh '{mesh.Name}' has {n} vertices; at most 65536 can be drawn. It is skipped.");
            warned = true;
            Usable = false;
            return;
        }
        // An optional array counts only if it covers every used vertex; a shorter one is treated
        // as absent, since the upload reads n elements from it.
        bool normals = mesh.Normals.Length >= n, uvs = mesh.UVs.Length >= n, colors = mesh.Colors is { } c && c.Length >= n;
        // Sizing by array length leaves room to grow: 100 used vertices in an array of 256 get
        // space for 256, and reaching 200 only rewrites data.
        if (vao == 0 || n > vertexCapacity || ic > indexCapacity || normals != hasNormals || uvs != hasUVs || colors != hasColors)
            Create(mesh, Math.Max(n, mesh.Vertices.Length), Math.Max(ic, mesh.Triangles.Length), normals, uvs, colors);
        UploadVertices(mesh, n);
        var (min, max) = mesh.ComputeBounds();
        BoundsCentre = (min + max) * 0.5f;
        // Half the box's diagonal reaches its corners: a 2 by 2 by 2 box gives about 1.73.
        BoundsRadius = (max - min).Length() * 0.5f;
        if (mesh.TopologyVersion != topologyVersion || indices.Length < ic) UploadIndices(mesh, ic);
        version = mesh.Version;
        topologyVersion = mesh.TopologyVersion;
        Usable = n > 0 && ic > 0;
    }

    private void Create(Mesh mesh, int vertices, int indexCount, bool normals, bool uvs, bool colors)
    {
        Release();
        vertexCapacity = Math.Max(1, vertices);
        indexCapacity = Math.Max(3, indexCount);
        hasNormals = normals;
        hasUVs = uvs;
        hasColors = colors;
        indices = new ushort[indexCapacity];
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        vboPosition = Attribute(LocPosition, 3, vertexCapacity * 12);
        if (uvs) vboUV = Attribute(LocUV, 2, vertexCapacity * 8);
        if (normals) vboNormal = Attribute(LocNormal, 3, vertexCapacity * 12);
        if (colors) vboColor = Attribute(LocColor, 4, vertexCapacity * 16);
        fixed (ushort* p = indices) ebo = Rlgl.LoadVertexBufferElement(p, indexCapacity * 2, true);
        Rlgl.DisableVertexArray();
        // The new index buffer holds only zeros, so this makes Sync fill it even if the mesh's
        // topology is unchanged.
        topologyVersion = -1;
    }

    /// <summary>
    /// Needs the vertex array enabled: loading leaves the new buffer bound, and the attribute call
    /// ties that buffer to the slot.
    /// </summary>
    private static uint Attribute(int loc, int components, int bytes)
    {
        uint id = Rlgl.LoadVertexBuffer(null, bytes, true);
        Rlgl.SetVertexAttribute((uint)loc, components, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute((uint)loc);
        return id;
    }

    private void UploadVertices(Mesh mesh, int n)
    {
        if (n == 0) return;
        fixed (Vector3* p = mesh.Vertices) Rlgl.UpdateVertexBuffer(vboPosition, p, n * 12, 0);
        if (hasNormals) fixed (Vector3* p = mesh.Normals) Rlgl.UpdateVertexBuffer(vboNormal, p, n * 12, 0);
        if (hasUVs) fixed (Vector2* p = mesh.UVs) Rlgl.UpdateVertexBuffer(vboUV, p, n * 8, 0);
        if (hasColors) fixed (Color* p = mesh.Colors) Rlgl.UpdateVertexBuffer(vboColor, p, n * 16, 0);
    }

    private void UploadIndices(Mesh mesh, int ic)
    {
        var tris = mesh.Triangles;
        int n = mesh.UsedVertexCount;
        for (int i = 0; i < ic; i++)
        {
            int v = tris[i];
            // With 4 vertices, -1 or 7 becomes 0, keeping the GPU from reading beyond the used
            // vertices.
            indices[i] = (ushort)(v < 0 || v >= n ? 0 : v);
        }
        // The element buffer binding belongs to the enabled vertex array, so ours is enabled
        // before the update binds it.
        Rlgl.EnableVertexArray(vao);
        fixed (ushort* p = indices) Rlgl.UpdateVertexBufferElements(ebo, p, ic * 2, 0);
        Rlgl.DisableVertexArray();
    }

    private static readonly float[] White = { 1, 1, 1, 1 };
    private static readonly float[] Up = { 0, 1, 0 };
    private static readonly float[] Zero2 = { 0, 0 };

    public void Draw(SubMesh part)
    {
        if (!Usable || part.IndexCount <= 0) return;
        if (!Rlgl.EnableVertexArray(vao)) return;
        // Default attribute values are context state, not stored in the vertex array, so they are
        // set before each draw that lacks the stream.
        fixed (float* w = White) if (!hasColors) Rlgl.SetVertexAttributeDefault(LocColor, w, 3, 4);
        fixed (float* u = Up) if (!hasNormals) Rlgl.SetVertexAttributeDefault(LocNormal, u, 2, 3);
        fixed (float* z = Zero2) if (!hasUVs) Rlgl.SetVertexAttributeDefault(LocUV, z, 1, 2);
        Rlgl.DrawVertexArrayElements(part.IndexStart, part.IndexCount, null);
        Rlgl.DisableVertexArray();
    }

    public void Release()
    {
        if (vao == 0) return;
        Rlgl.UnloadVertexArray(vao);
        foreach (var id in new[] { vboPosition, vboNormal, vboUV, vboColor, ebo })
            if (id != 0) Rlgl.UnloadVertexBuffer(id);
        vao = vboPosition = vboNormal = vboUV = vboColor = ebo = 0;
        Usable = false;
    }
}
