/*
 * Checks the geometry of the built-in meshes: winding, normals, bounds and sub-mesh ranges. The
 * two theories run over the names in Shapes, which Build turns into meshes, and the facts test
 * single shapes against worked sizes. A new shape needs its name in Shapes and a case in Build to
 * be covered.
 */
using Engine.Hosting;
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class PrimitiveMeshTests
{
    public static TheoryData<string> Shapes => new() { "box", "plane", "sphere", "capsule", "cylinder", "cone", "torus", "rounded box", "gem" };

    /// <summary>
    /// The default case builds the gem, so a name in Shapes without its own case would test the gem
    /// again without any error.
    /// </summary>
    private static Mesh Build(string shape) => shape switch
    {
        "box" => PrimitiveMeshes.Box(new Vector3(1, 2, 3)),
        "plane" => PrimitiveMeshes.Plane(4, 2),
        "sphere" => PrimitiveMeshes.Sphere(),
        "capsule" => PrimitiveMeshes.Capsule(0.3f, 1.5f),
        "cylinder" => PrimitiveMeshes.Cylinder(),
        "cone" => PrimitiveMeshes.Cone(),
        "torus" => PrimitiveMeshes.Torus(),
        "rounded box" => PrimitiveMeshes.RoundedBox(new Vector3(2, 1, 1), 0.2f),
        _ => PrimitiveMeshes.Gem(),
    };

    // Backends cull by winding, so every triangle must face the way its vertex normals point.
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_faces_along_its_normals(string shape)
    {
        var mesh = Build(shape);
        // Three indices make a triangle, and the loop below reads them in threes.
        Assert.True(mesh.UsedIndexCount > 0 && mesh.UsedIndexCount % 3 == 0);
        Assert.Equal(mesh.Vertices.Length, mesh.Normals.Length);
        Assert.Equal(mesh.Vertices.Length, mesh.UVs.Length);
        var t = mesh.Triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            // The cross product of two edges follows the vertex order, so swapping two indices
            // flips its sign. A triangle of zero area gives a zero vector and fails the strict
            // test below.
            var face = Vector3.Cross(mesh.Vertices[t[i + 1]] - mesh.Vertices[t[i]], mesh.Vertices[t[i + 2]] - mesh.Vertices[t[i]]);
            // The three normals are summed since on curved shapes they differ; the sum gives their
            // common direction, and its length does not affect the sign.
            var n = mesh.Normals[t[i]] + mesh.Normals[t[i + 1]] + mesh.Normals[t[i + 2]];
            Assert.True(Vector3.Dot(face, n) > 0, $"{shape}: triangle {i / 3} faces inwards");
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Closed_shapes_point_their_normals_away_from_the_centre(string shape)
    {
        // A plane encloses nothing, so it has no inside for a normal to point into.
        if (shape == "plane") return;
        var mesh = Build(shape);
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            var v = mesh.Vertices[i];
            // The torus's normals point away from its tube's centre line, not the origin.
            var centre = shape == "torus" ? Vector3.Normalize(new Vector3(v.X, 0, v.Z)) * 0.4f : Vector3.Zero;
            // The small negative limit lets through normals at right angles to the offset that
            // rounding has pushed just below zero.
            Assert.True(Vector3.Dot(mesh.Normals[i], v - centre) > -1e-4f, $"{shape}: vertex {i} normal points inwards");
        }
    }

    [Fact]
    public void Box_has_the_size_asked_for()
    {
        var (min, max) = PrimitiveMeshes.Box(new Vector3(1, 2, 3)).ComputeBounds();
        // The box is centred on the origin, so each side reaches half its size: 1, 2, 3 gives 0.5,
        // 1, 1.5.
        Assert.Equal(new Vector3(-0.5f, -1, -1.5f), min);
        Assert.Equal(new Vector3(0.5f, 1, 1.5f), max);
    }

    [Fact]
    public void Capsule_spans_its_full_height()
    {
        var (min, max) = PrimitiveMeshes.Capsule(0.3f, 1.5f).ComputeBounds();
        // The height of 1.5 includes the round caps, so the ends lie at 0.75 either way and not at
        // 0.75 plus the radius.
        Assert.Equal(-0.75f, min.Y, 4);
        Assert.Equal(0.75f, max.Y, 4);
        Assert.Equal(0.3f, max.X, 3);
    }

    [Fact]
    public void Sub_meshes_outside_the_index_list_are_refused()
    {
        var mesh = PrimitiveMeshes.Box();
        // The second range ends at 30 + 30 = 60, past the box's indices, while the pair accepted
        // below ends at 12 + 24 = 36.
        var ex = Assert.Throws<ArgumentException>(() => mesh.SetSubMeshes(new SubMesh(0, 30), new SubMesh(30, 30)));
        Assert.Contains("Box", ex.Message);
        // A refused call leaves the mesh with the single sub-mesh it had.
        Assert.Equal(1, mesh.SubMeshCount);
        mesh.SetSubMeshes(new SubMesh(0, 12), new SubMesh(12, 24));
        Assert.Equal(new SubMesh(12, 24), mesh.GetSubMesh(1));
    }
}
