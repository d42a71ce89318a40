/*
 * Checks what a gem does when the plug touches it: count, vibrate, play an effect if it has one,
 * and vanish. PlaceGem puts a gem at a known spot, and the tests call OnTriggerEnter directly
 * without running frames, so what they check must happen inside that call. Noted takes the place
 * of a real effect and keeps the data it was played with.
 */
using System.Numerics;
using _Drenvik_.Scripts.Game.Collectibles;
using Drenvik.Tests.LevelObjects;
using Packages.Haptics;
using Tovask.Scripts.Systems.FXSystem;
using Tovask.Scripts.Systems.FXSystem.Effects;

namespace Drenvik.Tests.Collectibles;

public sealed class GemTests : IDisposable
{
    /// <summary>An effect entry that only notes where it was played.</summary>
    private sealed class Noted : IFX
    {
        public readonly List<FXPlayData> Plays = new();
        public void Play(FXPlayData data) => Plays.Add(data);
    }

    private readonly LevelObjectKit kit = new();

    public void Dispose() => kit.Dispose();

    private static Gem PlaceGem(FXSettings? fx)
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
        // The second touch must do nothing: the gem counts once and vibrates once even though the
        // same collider enters twice.
        gem.OnTriggerEnter(kit.PlugCollider);

        Assert.Equal(1, LevelObjectKit.Gems);
        Assert.Equal(new[] { HapticType.LightImpact }, LevelObjectKit.Haptics);
        Assert.False(gem.SceneObject.IsAlive);
    }

    [Fact]
    public void A_gem_plays_its_effect_where_it_stood()
    {
        var noted = new Noted();
        var sparkle = new FXSettings();
        sparkle.Effects.Add(noted);
        PlaceGem(sparkle).OnTriggerEnter(kit.PlugCollider);

        // Single also proves that the effect played only once. The position must be the gem's own,
        // with no parent, so the effect does not hang on an object that is about to disappear.
        var play = Assert.Single(noted.Plays);
        Assert.Equal(new Vector3(1, 1, 12), play.Position);
        Assert.Equal(System.Numerics.Quaternion.Identity, play.Rotation);
        Assert.Null(play.Parent);
        Assert.Equal(1, LevelObjectKit.Gems);
    }
}
