using System.Numerics;
using _Drenvik_.Scripts.Game.Collectibles;
using Drenvik.Tests.LevelObjects;
using Engine.Content;
using Packages.Haptics;

namespace Drenvik.Tests.Collectibles;

public sealed class GemTests : IDisposable
{
    private sealed class Sparkle : DataAsset { }

    private readonly LevelObjectKit kit = new();

    public void Dispose() => kit.Dispose();

    private static Gem PlaceGem(DataAsset? fx)
    {
        var o = new SceneObject("Gem");
        o.Transform.Position = new Vector3(1, 1, 12);
        var gem = o.AddComponent<Gem>();
        gem.fxSettings = fx;
        return gem;
    }

    [Fact]
    public void A_gem_without_effects_counts_vibrates_and_disappears_at_once()
    {
        var gem = PlaceGem(null);
        gem.OnTriggerEnter(kit.PlugCollider);
        gem.OnTriggerEnter(kit.SecondPlugCollider);

        Assert.Equal(1, kit.Gems);
        Assert.Equal(new[] { HapticType.LightImpact }, kit.Haptics);
        Assert.Empty(kit.Effects);
        Assert.False(gem.SceneObject.IsAlive);
    }

    [Fact]
    public void A_gem_plays_its_effect_where_it_stood()
    {
        var sparkle = new Sparkle();
        PlaceGem(sparkle).OnTriggerEnter(kit.PlugCollider);

        Assert.Equal((sparkle, new Vector3(1, 1, 12)), Assert.Single(kit.Effects));
        Assert.Equal(1, kit.Gems);
    }
}
