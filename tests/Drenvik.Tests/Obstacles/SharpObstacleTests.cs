using System.Numerics;
using _Drenvik_.Scripts.Game.Obstacles;
using Drenvik.Tests.LevelObjects;
using Engine.Physics;
using Packages.Haptics;

namespace Drenvik.Tests.Obstacles;

public sealed class SharpObstacleTests : IDisposable
{
    private readonly LevelObjectKit kit = new();
    private readonly SharpObstacle blade;

    public SharpObstacleTests()
    {
        var o = new SceneObject("Blade");
        o.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 1.2f, 1.2f);
        blade = o.AddComponent<SharpObstacle>();
    }

    public void Dispose() => kit.Dispose();

    private static StandInSegment Segment(string name, bool hasCable = true)
    {
        var s = new SceneObject(name) { Tag = hasCable ? "CableSegment" : "Untagged" }.AddComponent<StandInSegment>();
        s.HasCable = hasCable;
        return s;
    }

    [Theory]
    [InlineData(0.1, 0)]
    [InlineData(0.18, 0)]
    [InlineData(0.25, 1)]
    [InlineData(1.0, 1)]
    public void A_second_segment_is_cut_only_after_the_cool_down(double later, int secondCuts)
    {
        var five = Segment("Segment 5");
        var six = Segment("Segment 6");

        blade.OnTouched(five.SceneObject);
        Assert.Equal(1, five.Splits);
        Assert.False(blade.ShouldCut);

        kit.Host.RunFor(later);
        blade.OnTouched(six.SceneObject);

        Assert.Equal(secondCuts, six.Splits);
        Assert.Equal(new[] { HapticType.MediumImpact }.Concat(Enumerable.Repeat(HapticType.MediumImpact, secondCuts)), kit.Haptics);
    }

    [Fact]
    public void The_plug_or_a_food_item_leaves_the_blade_armed()
    {
        blade.OnTouched(kit.Plug.SceneObject);
        blade.OnTouched(LevelObjectKit.Thing("Food").SceneObject);

        Assert.True(blade.ShouldCut);
        Assert.Empty(kit.Haptics);
    }

    [Fact]
    public void A_segment_of_a_cut_off_piece_cuts_nothing_but_still_cools_the_blade()
    {
        var loose = Segment("node2", hasCable: false);
        var player = Segment("Segment 3");

        blade.OnTouched(loose.SceneObject);
        blade.OnTouched(player.SceneObject);

        Assert.Equal(0, loose.Splits + player.Splits);
        Assert.False(blade.ShouldCut);
        Assert.Equal(new[] { HapticType.MediumImpact }, kit.Haptics);
        kit.Host.RunFor(0.21);
        Assert.True(blade.ShouldCut);
    }

    [Fact]
    public void A_segment_falling_onto_the_blade_is_cut_by_the_contact()
    {
        var segment = Segment("Falling");
        segment.SceneObject.Transform.Position = new Vector3(0, 2, 0);
        segment.SceneObject.AddComponent<SphereCollider>().Radius = 0.3f;
        segment.SceneObject.AddComponent<Rigidbody>();

        kit.Host.RunFor(1.0);

        Assert.Equal(1, segment.Splits);
    }
}
