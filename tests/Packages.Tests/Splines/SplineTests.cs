/*
 * Checks splines and the nodes bound to their points: sampling, local and world space, node
 * dragging, cloning, travel by distance and refused input. A headless host must exist before a
 * spline is made, even where the test runs no frame. Point edits show at once, whereas a moved
 * node passes its position on when a frame runs.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Packages.Splines;

namespace Packages.Tests.Splines;

public sealed class SplineTests
{
    /// <summary>
    /// Builds a straight spline along Z with points at 0, spacing, 2 × spacing and so on, which
    /// makes lengths easy to predict. The follower tests use it too.
    /// </summary>
    internal static Spline Line(int points, float spacing = 1f, string name = "Spline")
    {
        var spline = new SceneObject(name).AddComponent<Spline>();
        for (int i = 0; i < points; i++) spline.AddPoint(new SplinePoint(new Vector3(0, 0, i * spacing)));
        return spline;
    }

    [Fact]
    public void Samples_pass_through_the_points_and_blend_size_and_colour_between_them()
    {
        _ = new HeadlessHost();
        var spline = new SceneObject("S").AddComponent<Spline>();
        spline.AddPoint(new SplinePoint(new Vector3(0, 0, 0), 1f));
        spline.AddPoint(new SplinePoint(new Vector3(0, 2, 4), 0.5f) { Color = Color.Black });
        spline.AddPoint(new SplinePoint(new Vector3(0, 0, 8), 1.5f));
        for (int i = 0; i < 3; i++)
        {
            // An int argument selects a point by index, whereas the double arguments below are
            // fractions of the whole spline.
            var sample = spline.Evaluate(i);
            Assert.True(Vector3.Distance(spline.GetPointPosition(i), sample.Position) < 1e-5f);
            Assert.Equal(spline.GetPointSize(i), sample.Size, 5);
        }
        // With three points, 0.25 is halfway along the first of two segments: the size is (1 +
        // 0.5) / 2 = 0.75, and red lies midway between 1 and 0.
        var mid = spline.Evaluate(0.25);
        Assert.Equal(0.75f, mid.Size, 5);
        Assert.Equal(0.5f, mid.Color.R, 5);
        Assert.Equal(1f, mid.Forward.Length(), 4);
        // The points on either side have the same height, so the curve runs level along Z at its
        // top.
        Assert.True(spline.Evaluate(0.5).Forward.Z > 0.99f);
        Assert.True(Vector3.Dot(mid.Up, mid.Forward) < 1e-4f);
        Assert.Equal(0.5, spline.GetPointPercent(1));
    }

    [Fact]
    public void Local_points_move_with_the_object_and_world_points_do_not()
    {
        _ = new HeadlessHost();
        var local = Line(2);
        local.Space = SplineSpace.Local;
        var world = Line(2);
        local.Transform.Position = new Vector3(5, 0, 0);
        world.Transform.Position = new Vector3(5, 0, 0);
        Assert.Equal(new Vector3(5, 0, 1), local.GetPointPosition(1));
        Assert.Equal(new Vector3(0, 0, 1), local.GetPointPosition(1, SplineSpace.Local));
        Assert.Equal(new Vector3(0, 0, 1), world.GetPointPosition(1));
        // Positions are in world space unless stated otherwise, so (5, 1, 0) minus the object's
        // (5, 0, 0) is stored as (0, 1, 0).
        local.SetPointPosition(0, new Vector3(5, 1, 0));
        Assert.Equal(new Vector3(0, 1, 0), local.GetPoint(0, SplineSpace.Local).Position);
    }

    [Fact]
    public void Nodes_drag_their_points_after_the_late_updates_and_removals_unbind_and_renumber()
    {
        var host = new HeadlessHost();
        var spline = Line(3);
        var nodes = new SplineNode[3];
        for (int i = 0; i < 3; i++)
        {
            nodes[i] = new SceneObject("node" + i).AddComponent<SplineNode>();
            nodes[i].Transform.Position = new Vector3(1, 0, i);
            nodes[i].AddConnection(spline, i);
        }
        // Connecting moves the point to the node at once, without a frame.
        Assert.Equal(new Vector3(1, 0, 2), spline.GetPointPosition(2));
        nodes[2].Transform.Position = new Vector3(1, 3, 2);
        // A later move of the node does not reach the point until the frame runs.
        Assert.Equal(new Vector3(1, 0, 2), spline.GetPointPosition(2));
        host.RunFrame();
        Assert.Equal(new Vector3(1, 3, 2), spline.GetPointPosition(2));

        spline.RemovePoint(1);
        Assert.Empty(nodes[1].Connections);
        // Removing point 1 unbinds its own node and shifts the next binding from 2 to 1, so node 2
        // keeps dragging the same point.
        Assert.Equal(1, nodes[2].Connections[0].PointIndex);
        nodes[2].Transform.Position = new Vector3(1, 4, 2);
        host.RunFrame();
        Assert.Equal(new Vector3(1, 4, 2), spline.GetPointPosition(1));

        nodes[2].ClearConnections();
        nodes[2].Transform.Position = Vector3.Zero;
        host.RunFrame();
        // Once its connections are cleared, the node moves alone and the point stays where it was.
        Assert.Equal(new Vector3(1, 4, 2), spline.GetPointPosition(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => nodes[0].AddConnection(spline, 5));
    }

    [Fact]
    public void A_cloned_hierarchy_binds_its_nodes_to_its_own_spline()
    {
        var host = new HeadlessHost();
        var root = Line(2, name: "Cable");
        var child = new SceneObject("segment", root.Transform).AddComponent<SplineNode>();
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        child.AddConnection(root, 1);

        var copy = SceneObject.Instantiate(root.SceneObject);
        copy.Transform.Position = new Vector3(10, 0, 0);
        var copySpline = copy.GetComponent<Spline>()!;
        var copyNode = copy.Transform.GetChild(0).SceneObject.GetComponent<SplineNode>()!;
        // The connection inside the copied hierarchy must refer to the copied spline; otherwise
        // moving the copy would pull the original.
        Assert.Same(copySpline, copyNode.Connections[0].Spline);
        host.RunFrame();
        // The points are in world space, so moving the copy's root does not shift them; this one
        // follows because its node is a child of that root.
        Assert.Equal(new Vector3(10, 0, 1), copySpline.GetPointPosition(1));
        Assert.Equal(new Vector3(0, 0, 1), root.GetPointPosition(1));
    }

    [Fact]
    public void Travel_covers_world_distance_and_stops_at_the_ends()
    {
        _ = new HeadlessHost();
        var spline = Line(5, spacing: 2.5f);
        Assert.Equal(10f, spline.CalculateLength(), 3);
        // Four gaps of 2.5 make 10 units, so travelling 2.5 adds a quarter: 0.25 becomes 0.5.
        Assert.Equal(0.5, spline.Travel(0.25, 2.5f), 3);
        Assert.Equal(0.25, spline.Travel(0.5, 2.5f, forward: false), 3);
        // A distance beyond the end stops exactly at 1, or at 0 when going backward.
        Assert.Equal(1, spline.Travel(0.9, 50f));
        Assert.Equal(0, spline.Travel(0.1, 50f, forward: false));
    }

    [Fact]
    public void Bad_indices_and_settings_are_refused()
    {
        _ = new HeadlessHost();
        var spline = Line(2);
        // Two points have indices 0 and 1, so 2 is the first one out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => spline.GetPoint(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => spline.SetPointSize(-1, 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => spline.RemovedPoints = -1);
        var tube = spline.SceneObject.AddComponent<TubeGenerator>();
        Assert.Throws<ArgumentOutOfRangeException>(() => tube.Sides = 2);
        // The refused calls, including the negative RemovedPoints, left both points in place.
        Assert.Equal(2, spline.PointCount);
    }
}
