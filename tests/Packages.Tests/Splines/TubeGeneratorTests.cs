/*
 * Checks how a tube mesh is built along a spline: texture coordinates, when a full or an in-place
 * build happens, triangle facing and radius, renderer wiring and array reuse. The frame-driven
 * tests create a HeadlessHost, add a TubeGenerator to the scene object of a line made by
 * SplineTests, set its properties and then run frames, because the mesh is built during a frame
 * and not by the setters. They then read the public arrays and build counters. Side vertices are
 * laid out ring after ring with Sides + 1 vertices per ring, and the index arithmetic here depends
 * on that layout.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Packages.Splines;

namespace Packages.Tests.Splines;

public sealed class TubeGeneratorTests
{
    /// <summary>
    /// The expected values follow (removed + t * points) / 20 * scale - offset. For the last row
    /// that is (3 + 0.5 * 7) / 20 = 0.325, times 1.5 = 0.4875, minus 0.25 = 0.2375. Dividing by a
    /// fixed 20, not by the point count, keeps the texture density equal on long and short splines.
    /// </summary>
    [Theory]
    [InlineData(0, 20, 0.0, 1f, 0f, 0f)]
    [InlineData(0, 20, 1.0, 1f, 0f, 1f)]
    [InlineData(0, 40, 1.0, 1f, 0f, 2f)]
    [InlineData(0, 10, 0.5, 1f, 0f, 0.25f)]
    [InlineData(6, 10, 0.0, 1f, 0f, 0.3f)]
    [InlineData(6, 10, 1.0, 1f, 0f, 0.8f)]
    [InlineData(0, 20, 1.0, 2f, 0.5f, 1.5f)]
    [InlineData(3, 7, 0.5, 1.5f, 0.25f, 0.2375f)]
    public void Clip_mapping_lays_the_texture_by_control_points(int removed, int points, double t, float scale, float offset, float expected)
    {
        Assert.Equal(expected, TubeGenerator.ClipCoordinate(removed, points, t, scale, offset), 5);
    }

    [Fact]
    public void A_cut_off_piece_continues_its_texture_from_its_removed_points()
    {
        var host = new HeadlessHost();
        var spline = SplineTests.Line(5);
        spline.RemovedPoints = 6;
        var tube = spline.SceneObject.AddComponent<TubeGenerator>();
        // One sample per segment puts one ring on each of the 5 points, so ring indexes below
        // equal point indexes.
        tube.SamplesPerSegment = 1;
        tube.Sides = 6;
        host.RunFrame();
        // The seam vertex is doubled so that the texture can run from 0 to 1 around the tube,
        // which gives 7 vertices for 6 sides.
        int ring = tube.Sides + 1;
        Assert.Equal(0.3f, tube.Mesh.UVs[0].Y, 5);
        // Ring 2 of rings 0 to 4 is at t = 0.5, so its coordinate is (6 + 0.5 * 5) / 20 = 0.425.
        // The last ring gives (6 + 5) / 20 = 0.55, whichever vertex of the ring is read.
        Assert.Equal(0.425f, tube.Mesh.UVs[2 * ring].Y, 5);
        Assert.Equal(0.55f, tube.Mesh.UVs[4 * ring + 3].Y, 5);
        // Vertex 3 of 6 sides is halfway round, so X is 3 / 6.
        Assert.Equal(0.5f, tube.Mesh.UVs[3].X, 5);
    }

    [Fact]
    public void Regenerate_flag_gives_one_full_build_and_moves_are_updated_in_place()
    {
        var host = new HeadlessHost();
        var spline = SplineTests.Line(4);
        var node = new SceneObject("tail").AddComponent<SplineNode>();
        node.Transform.Position = new Vector3(0, 0, 3);
        // Ties the last point (index 3) to the node, so moving the node moves the spline without
        // touching the tube or its flag.
        node.AddConnection(spline, 3);
        var tube = spline.SceneObject.AddComponent<TubeGenerator>();
        tube.CapMode = TubeCapMode.Round;

        host.RunFrame();
        Assert.Equal((1, 0), (tube.FullBuildCount, tube.InPlaceBuildCount));
        int topology = tube.Mesh.TopologyVersion;
        var uvsBefore = tube.Mesh.UVs;

        // Idle frames must leave both counters alone, since nothing moved and no flag is set.
        host.RunFrames(3);
        Assert.Equal((1, 0), (tube.FullBuildCount, tube.InPlaceBuildCount));

        for (int i = 1; i <= 3; i++)
        {
            node.Transform.Position = new Vector3(0, i * 0.5f, 3);
            host.RunFrame();
        }
        Assert.Equal((1, 3), (tube.FullBuildCount, tube.InPlaceBuildCount));
        // An in-place build may rewrite positions but not the topology version or the UV array.
        // Assert.Same compares references, so a fresh array with equal contents would fail.
        Assert.Equal(topology, tube.Mesh.TopologyVersion);
        Assert.Same(uvsBefore, tube.Mesh.UVs);
        var (_, max) = tube.Mesh.ComputeBounds();
        // The tail's centre is at Y = 1.5 after the third move, so only a surface with some radius
        // around it reaches higher.
        Assert.True(max.Y > 1.5f);

        // The flag and a move arrive together. The full build covers both, so the in-place count
        // stays at 3, and the flag is cleared so the next two frames do not build again.
        tube.Regenerate = true;
        node.Transform.Position = new Vector3(0, 0, 3);
        host.RunFrames(3);
        Assert.Equal((2, 3), (tube.FullBuildCount, tube.InPlaceBuildCount));
        Assert.False(tube.Regenerate);
    }

    [Fact]
    public void A_new_point_without_the_flag_still_rebuilds_fully_rather_than_overrun_the_mesh()
    {
        var host = new HeadlessHost();
        var spline = SplineTests.Line(3);
        var tube = spline.SceneObject.AddComponent<TubeGenerator>();
        host.RunFrame();
        // Regenerate is deliberately left unset: the changed point count alone has to force the
        // full build, as the old arrays were laid out for 3 points.
        spline.AddPoint(new SplinePoint(new Vector3(0, 0, 3)));
        host.RunFrame();
        Assert.Equal(2, tube.FullBuildCount);
        // Four points make 3 segments, and the closing ring adds 1 to 3 * SamplesPerSegment. The
        // exact match also shows that the default cap mode adds no vertices.
        Assert.Equal((3 * tube.SamplesPerSegment + 1) * (tube.Sides + 1), tube.Mesh.UsedVertexCount);
    }

    [Theory]
    [InlineData(TubeCapMode.None)]
    [InlineData(TubeCapMode.Flat)]
    [InlineData(TubeCapMode.Round)]
    public void Every_triangle_faces_outwards_and_the_radius_follows_the_point_sizes(TubeCapMode cap)
    {
        var host = new HeadlessHost();
        var spline = SplineTests.Line(4, spacing: 1.2f);
        for (int i = 0; i < 4; i++) spline.SetPointSize(i, 0.75f);
        spline.SetPointColor(3, Color.Red);
        spline.Transform.Position = new Vector3(1, 1, 0); // world points, so the mesh is shifted into local space
        var tube = spline.SceneObject.AddComponent<TubeGenerator>();
        tube.Sides = 8;
        tube.CapMode = cap;
        tube.Radius = 0.5f;
        host.RunFrame();

        var mesh = tube.Mesh;
        // The tube's axis in local space: the world line from z = 0 to 3 * 1.2 = 3.6, shifted by
        // minus the transform's position.
        var a0 = new Vector3(-1, -1, 0);
        var a1 = new Vector3(-1, -1, 3.6f);
        for (int i = 0; i < mesh.UsedIndexCount; i += 3)
        {
            var a = mesh.Vertices[mesh.Triangles[i]];
            var b = mesh.Vertices[mesh.Triangles[i + 1]];
            var c = mesh.Vertices[mesh.Triangles[i + 2]];
            var normal = Vector3.Cross(b - a, c - a);
            // A triangle without area has a zero cross product, so its facing could not be judged
            // by the test below.
            Assert.True(normal.LengthSquared() > 1e-12f, $"triangle {i / 3} is degenerate");
            var centroid = (a + b + c) / 3f;
            // The axis is shortened by 0.01 at both ends. On a flat cap the centroid lies in the
            // end plane, and measured from the true end point the offset would be at right angles
            // to the normal, giving a dot product of 0 instead of a positive one.
            var inside = Closest(a0 + new Vector3(0, 0, 0.01f), a1 - new Vector3(0, 0, 0.01f), centroid);
            Assert.True(Vector3.Dot(normal, centroid - inside) > 0f, $"triangle {i / 3} faces inwards");
        }
        // Covers only the rings of the tube's side: 3 segments, and 9 vertices per ring for 8
        // sides. Cap vertices come after them and need not lie at the full radius.
        for (int v = 0; v < (tube.SamplesPerSegment * 3 + 1) * 9; v++)
        {
            var p = mesh.Vertices[v];
            // The radius is Radius * point size, 0.5 * 0.75 = 0.375.
            Assert.Equal(0.375f, Vector3.Distance(p, Closest(a0, a1, p)), 4);
            Assert.True(Vector3.Dot(mesh.Normals[v], p - Closest(a0, a1, p)) > 0.99f * 0.375f);
        }
        // First vertex of the last ring, which sits on point 3, the only point coloured red.
        Assert.Equal(Color.Red, mesh.Colors![(tube.SamplesPerSegment * 3) * 9]);
        Assert.Equal(Color.White, mesh.Colors[0]);
    }

    [Fact]
    public void The_tube_draws_its_own_mesh_with_its_material_and_a_copy_draws_its_own()
    {
        var host = new HeadlessHost();
        var spline = SplineTests.Line(3);
        var cable = new Material("Cable", Color.FromHex("#FFC83D"));
        var tube = spline.SceneObject.AddComponent<TubeGenerator>();
        tube.Material = cable;
        // No frame has run yet, so adding the component must already have created the renderer and
        // linked the mesh, and setting Material must pass it on at once.
        var renderer = spline.SceneObject.GetComponent<MeshRenderer>()!;
        Assert.Same(tube.Mesh, renderer.Mesh);
        Assert.Same(cable, renderer.SharedMaterial);

        var copy = SceneObject.Instantiate(spline.SceneObject);
        host.RunFrame();
        var copyTube = copy.GetComponent<TubeGenerator>()!;
        Assert.NotSame(tube.Mesh, copyTube.Mesh);
        Assert.Same(copyTube.Mesh, copy.GetComponent<MeshRenderer>()!.Mesh);
        Assert.Same(cable, copyTube.Material);
        Assert.Equal(tube.Mesh.UsedVertexCount, copyTube.Mesh.UsedVertexCount);
        var renderers = new List<MeshRenderer>();
        copy.GetComponents(renderers);
        // The copied object already holds a renderer, so the copied tube has to take that one over
        // instead of adding another.
        Assert.Single(renderers);

        // A renderer the designer put there first is used, with its material, and no second one is added.
        var plain = SplineTests.Line(2, name: "Plain");
        var own = plain.SceneObject.AddComponent<MeshRenderer>();
        var rubber = new Material("Rubber");
        own.SharedMaterial = rubber;
        var plainTube = plain.SceneObject.AddComponent<TubeGenerator>();
        Assert.Same(rubber, plainTube.Material);
        Assert.Same(plainTube.Mesh, own.Mesh);

        var bare = SplineTests.Line(2, name: "Bare").SceneObject.AddComponent<TubeGenerator>();
        Assert.NotNull(bare.Material);
        Assert.Equal(Color.White, bare.Material!.Color);
    }

    [Fact]
    public void A_growing_tube_is_rebuilt_into_the_same_arrays_while_they_have_room()
    {
        var host = new HeadlessHost();
        var spline = SplineTests.Line(20);
        var tube = spline.SceneObject.AddComponent<TubeGenerator>();
        tube.CapMode = TubeCapMode.Round;
        host.RunFrame();
        var vertices = tube.Mesh.Vertices;
        var triangles = tube.Mesh.Triangles;
        int used = tube.Mesh.UsedVertexCount;
        // The spare capacity is a precondition for the rest of the test: with full arrays, one
        // more point would force new ones.
        Assert.True(vertices.Length > used);

        spline.AddPoint(new SplinePoint(new Vector3(0, 0, 20)));
        tube.Regenerate = true;
        host.RunFrame();
        Assert.Same(vertices, tube.Mesh.Vertices);
        Assert.Same(triangles, tube.Mesh.Triangles);
        Assert.True(tube.Mesh.UsedVertexCount > used);
        // With reused arrays, Length no longer tells how much is valid, so an index must stay
        // below UsedVertexCount, not merely below the array length.
        for (int i = 0; i < tube.Mesh.UsedIndexCount; i++) Assert.InRange(tube.Mesh.Triangles[i], 0, tube.Mesh.UsedVertexCount - 1);
    }

    /// <summary>
    /// Projects p on the segment from a to b and clamps to its ends, so a point beyond an end maps
    /// to that end. For a = (0,0,0), b = (0,0,4) and p = (1,0,6), t is 24 / 16 = 1.5, clamped to 1,
    /// which gives b. The points a and b must differ, or the division is 0 / 0.
    /// </summary>
    private static Vector3 Closest(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return a + ab * t;
    }
}
