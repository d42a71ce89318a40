using System.Numerics;
using Engine.Core;
using Engine.Physics.Shapes;
using Engine.Rendering;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// A static triangle mesh (level geometry). It collides on the front of its triangles; it has no
/// volume, so on a moving body it adds no mass. Changing the mesh rebuilds the shape at the next step.
/// </summary>
public sealed class MeshCollider : Collider
{
    [Designer] private Mesh? sharedMesh;
    internal int builtMeshVersion = -1;

    public Mesh? SharedMesh
    {
        get => sharedMesh;
        set { if (sharedMesh == value) return; sharedMesh = value; MarkShapeDirty(); }
    }

    internal override bool HasVolume => false;

    internal override void CreateShapes(in ShapePose pose, List<RigidBodyShape> into)
    {
        var mesh = sharedMesh;
        builtMeshVersion = mesh?.Version ?? -1;
        if (mesh is null) return;
        int vertexCount = mesh.UsedVertexCount, indexCount = mesh.UsedIndexCount;
        if (indexCount % 3 != 0 || indexCount > mesh.Triangles.Length || vertexCount > mesh.Vertices.Length)
        {
            Log.Error($"Mesh collider on '{Name}': mesh '{mesh.Name}' has {indexCount} indices for {vertexCount} vertices; it needs whole triangles within its arrays. It is left out.");
            return;
        }
        var vertices = new JVector[vertexCount];
        for (int i = 0; i < vertexCount; i++)
            vertices[i] = (pose.Position + Vector3.Transform(mesh.Vertices[i] * pose.Scale, pose.Rotation)).ToJ();
        var indices = mesh.Triangles.AsSpan(0, indexCount);
        foreach (int index in indices)
        {
            if ((uint)index >= (uint)vertexCount)
            {
                Log.Error($"Mesh collider on '{Name}': mesh '{mesh.Name}' refers to vertex {index} of {vertexCount}. It is left out.");
                return;
            }
        }
        var triangles = new TriangleMesh(vertices, indices, true);
        int count = triangles.Indices.Length;
        for (int i = 0; i < count; i++) into.Add(new ColliderTriangleShape(this, triangles, i));
    }
}
