/*
 * Turns primitive meshes into model parts: Transformed bakes a matrix into a new mesh, and Part
 * wraps a mesh in a child object with its own renderer and local pose.
 */
using System.Numerics;
using Engine.Rendering;

namespace _Drenvik_.Content;

/// <summary>Small helpers for building models from the primitive meshes.</summary>
public static class MeshShapes
{
    /// <summary>A copy of <paramref name="mesh"/> with every vertex carried through <paramref name="transform"/>.</summary>
    public static Mesh Transformed(Mesh mesh, Matrix4x4 transform, string? name = null)
    {
        // Every array is new or cloned, so the source mesh stays as it was; missing colours stay
        // null.
        var copy = new Mesh(name ?? mesh.Name)
        {
            Vertices = new Vector3[mesh.Vertices.Length],
            Normals = new Vector3[mesh.Normals.Length],
            UVs = (Vector2[])mesh.UVs.Clone(),
            Colors = (Color[]?)mesh.Colors?.Clone(),
            Triangles = (int[])mesh.Triangles.Clone(),
            VertexCount = mesh.VertexCount,
            IndexCount = mesh.IndexCount,
        };
        for (int i = 0; i < mesh.Vertices.Length; i++) copy.Vertices[i] = Vector3.Transform(mesh.Vertices[i], transform);
        // TransformNormal leaves out the translation, and normalising restores unit length after a
        // scale.
        for (int i = 0; i < mesh.Normals.Length; i++) copy.Normals[i] = Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[i], transform));
        return copy;
    }

    /// <summary>A child object drawing <paramref name="mesh"/> with <paramref name="material"/>.</summary>
    public static SceneObject Part(Transform parent, string name, Mesh mesh, Material material, Vector3 position, Quaternion? rotation = null)
    {
        var o = new SceneObject(name, parent);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        o.Transform.LocalPosition = position;
        // An omitted rotation must become the identity, because a default Quaternion is all zeros
        // and is no rotation.
        o.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        return o;
    }
}
