/*
 * Cuts a simulated cable at chosen segments and checks both parts: the front that stays in play
 * and the loose piece that comes off. Each test builds a CableScene, lets it settle to its
 * starting length and calls SplitCable on one segment; Piece then looks up the severed part by
 * name. Results are read straight after the cut from the cable, its spline and the static game
 * state and counters, and some tests run on to see that they hold.
 */
using _Drenvik_.Scripts.Game.CableManagement;
using _Drenvik_.Scripts.Game.Collectibles;
using Engine.Physics;
using Packages.Splines;
using Tovask.Scripts.Systems.GameStateSystem;

namespace Drenvik.Tests.Cable;

public sealed class CuttingTests
{
    /// <summary>
    /// Null while no cut has made a piece, which is how the three-segment test shows that nothing
    /// came off.
    /// </summary>
    private static SceneObject? Piece() => SceneObject.Find(CableShortener.CutCableName);

    /// <summary>
    /// Each row gives the length, the cut index, the segments kept, those in the piece and whether
    /// the level fails. The kept count is the cut index held between 2 and length - 2, so neither
    /// part has fewer than two segments: index 9 of 10 keeps 8, index 1 keeps 2, and index 3 of 4
    /// keeps 2.
    /// </summary>
    [Theory]
    [InlineData(10, 5, 5, 5, false)]
    [InlineData(10, 9, 8, 2, false)]
    [InlineData(10, 1, 2, 8, true)]
    // The edge of too short: three segments left fail the level, four play on.
    [InlineData(10, 3, 3, 7, true)]
    [InlineData(10, 4, 4, 6, false)]
    [InlineData(4, 3, 2, 2, true)]
    public void Cut_keeps_the_front_and_makes_a_piece_with_its_own_bodies_joints_and_bulb(int length, int at, int kept, int pieceLength, bool fails)
    {
        var scene = new CableScene(initialLength: length).Settle(2.5);
        Assert.Equal(length, scene.Cable.SegmentsCount);
        scene.Segments[at].SplitCable();

        Assert.Equal(kept, scene.Cable.SegmentsCount);
        Assert.Equal(kept, scene.Cable.Spline.PointCount);
        Assert.Equal(kept, CollectiblesCounter.CableLength);
        Assert.Equal(fails ? GameState.LevelFailed : GameState.Game, GameStateManager.CurrentState);
        Assert.Null(scene.Segments[^1].GetComponent<ConfigurableJoint>());
        if (fails) Assert.Null(scene.Cable.Bulb);
        else Assert.Same(scene.Segments[^1].Transform, scene.Cable.Bulb!.Transform.Parent);

        var piece = Piece()!;
        Assert.Null(piece.Transform.Parent);
        var nodes = piece.Transform.Children.Select(c => c.SceneObject).ToList();
        Assert.Equal(Enumerable.Range(0, pieceLength).Select(k => "node" + k), nodes.Select(n => n.Name));
        Assert.All(nodes, n => Assert.Equal("Untagged", n.Tag));
        Assert.All(nodes, n => Assert.Null(n.GetComponent<CableSegment>()!.Cable));
        // A chain of five nodes needs four joints, one between each two neighbours.
        Assert.Equal(pieceLength - 1, nodes.Count(n => n.GetComponent<ConfigurableJoint>() is not null));
        var spline = piece.GetComponent<Spline>()!;
        Assert.Equal(pieceLength, spline.PointCount);
        Assert.Equal(kept + 1, spline.RemovedPoints);
        var tube = piece.GetComponent<TubeGenerator>()!;
        Assert.Equal(6, tube.Sides);
        Assert.Equal(TubeCapMode.Round, tube.CapMode);
        Assert.Same(scene.Cable.CableMaterial, tube.Material);
        Assert.NotNull(nodes[^1].GetComponentInChildren<Bulb>());

        scene.Host.RunFor(1);
        Assert.Equal(kept, scene.Cable.SegmentsCount);
        Assert.True(piece.IsAlive);
    }

    [Fact]
    public void Cutting_a_three_segment_cable_fails_the_level_and_leaves_it_whole()
    {
        var scene = new CableScene(initialLength: 3).Settle();
        scene.Segments[1].SplitCable();
        Assert.Equal(GameState.LevelFailed, GameStateManager.CurrentState);
        Assert.Equal(3, scene.Cable.SegmentsCount);
        Assert.NotNull(scene.Cable.Bulb);
        Assert.Null(Piece());
    }

    [Fact]
    public void A_cut_during_a_bulge_loses_the_pending_segment()
    {
        var scene = new CableScene().Settle();
        scene.Cable.LengthenByOneSegment();
        scene.Host.RunFor(0.3);
        scene.Segments[6].SplitCable();
        // Long enough for the growth begun before the cut to show if it still went on; the count
        // must stay at the 6 in front of the cut.
        scene.Host.RunFor(2);
        Assert.Equal(6, scene.Cable.SegmentsCount);
        Assert.Equal(6, scene.Cable.Spline.PointCount);
        Assert.Equal(6, CollectiblesCounter.CableLength);
    }

    [Fact]
    public void A_piece_cannot_be_cut_again_and_the_cut_cable_steers_on()
    {
        var scene = new CableScene().Settle();
        scene.Segments[5].SplitCable();
        var piece = Piece()!;
        // The piece's segments have no Cable, so splitting one must leave the five nodes as they
        // are.
        piece.Transform.GetChild(1).SceneObject.GetComponent<CableSegment>()!.SplitCable();
        Assert.Equal(5, piece.Transform.ChildCount);
        float z = scene.Cable.CurrentZPosition();
        scene.Steer(1, 0);
        scene.Host.RunFor(1);
        Assert.True(scene.Cable.CurrentZPosition() > z + 2f);
    }
}
