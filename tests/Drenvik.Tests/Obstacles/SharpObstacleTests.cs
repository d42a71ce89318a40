/*
 * Checks when a SharpObstacle cuts the kit's real cable, how long it rests afterwards and which
 * touches it ignores. Most tests call OnTouched with a chosen object and then read the segment
 * count, ShouldCut and the haptic history; the last one lets physics make the contact. Since each
 * cut shortens the cable, segments are looked up again at every use.
 */
using System.Numerics;
using _Drenvik_.Scripts.Game.CableManagement;
using _Drenvik_.Scripts.Game.Obstacles;
using Drenvik.Tests.LevelObjects;
using Engine.Physics;
using Packages.Haptics;

namespace Drenvik.Tests.Obstacles;

public sealed class SharpObstacleTests : IDisposable
{
    private readonly LevelObjectKit kit = new(cableLength: 12);
    private readonly SharpObstacle blade;

    public SharpObstacleTests()
    {
        var o = new SceneObject("Blade");
        // At Z 40 the blade is far from the cable, whose head is at Z 5, so nothing is cut until a
        // test reports a touch or moves the blade.
        o.Transform.Position = new Vector3(1, 0, 40);
        o.AddComponent<SphereCollider>().Radius = 1f;
        blade = o.AddComponent<SharpObstacle>();
    }

    public void Dispose() => kit.Dispose();

    private CableSegment Segment(int i) => kit.Cable.CableSegments[i];

    /// <summary>
    /// The rest lasts 0.2 seconds: touches after 0.1 and 0.18 fall inside it and change nothing,
    /// while one after 0.25 cuts again.
    /// </summary>
    [Theory]
    [InlineData(0.1, false)]
    [InlineData(0.18, false)]
    [InlineData(0.25, true)]
    public void A_touch_cuts_at_that_segment_and_the_blade_rests_for_a_fifth_of_a_second(double later, bool cutsAgain)
    {
        Assert.Equal(12, kit.Cable.SegmentsCount);
        blade.OnTouched(Segment(5).SceneObject);
        // Cutting at index 5 keeps segments 0 to 4, so five remain and index 4 is the last one
        // still valid below.
        Assert.Equal(5, kit.Cable.SegmentsCount);
        Assert.False(blade.ShouldCut);

        kit.Host.RunFor(later);
        blade.OnTouched(Segment(4).SceneObject);

        // A second cut at segment 4 of five leaves three: the level is lost, but the cut itself is what is pinned.
        Assert.Equal(cutsAgain ? 3 : 5, kit.Cable.SegmentsCount);
        Assert.Equal(cutsAgain ? 2 : 1, LevelObjectKit.Haptics.Count(h => h == HapticType.MediumImpact));
    }

    [Fact]
    public void The_plug_or_a_food_item_leaves_the_blade_armed()
    {
        blade.OnTouched(kit.Plug.SceneObject);
        blade.OnTouched(LevelObjectKit.Thing("Food").SceneObject);

        Assert.True(blade.ShouldCut);
        Assert.Equal(12, kit.Cable.SegmentsCount);
        Assert.Empty(LevelObjectKit.Haptics);
    }

    [Fact]
    public void A_segment_of_a_cut_off_piece_cuts_nothing_but_still_cools_the_blade()
    {
        blade.OnTouched(Segment(8).SceneObject);
        // Waiting 0.3 seconds outlasts the rest, so the blade is armed again when it meets the
        // loose segment.
        kit.Host.RunFor(0.3);
        var piece = SceneObject.Find("CutCable")!;
        var loose = piece.Transform.GetChild(0).SceneObject;
        Assert.Null(loose.GetComponent<CableSegment>()!.Cable);

        blade.OnTouched(loose);

        Assert.False(blade.ShouldCut);
        Assert.Equal(8, kit.Cable.SegmentsCount);
        // One impact comes from the real cut and one from the loose segment, which is felt
        // although the cable keeps its eight segments.
        Assert.Equal(2, LevelObjectKit.Haptics.Count(h => h == HapticType.MediumImpact));
        // Just over the 0.2 second rest, counted from the second touch.
        kit.Host.RunFor(0.21);
        Assert.True(blade.ShouldCut);
    }

    [Fact]
    public void A_cable_driven_into_the_blade_is_cut_by_the_contact()
    {
        // Puts the blade 4.4 units behind the head in Z and slightly above it, within reach of the
        // cable's body, so the cut must come from a collision.
        blade.Transform.Position = kit.Head.Transform.Position + new Vector3(0, 0.3f, -4.4f);
        kit.Host.RunFor(0.5);

        // Only a shorter cable is required, because the segment hit first depends on the physics.
        Assert.True(kit.Cable.SegmentsCount < 12);
    }
}
