/*
 * Tests a hammer put together in the constructor for its touch filter, its turn and its clean-up,
 * and the shipped template's hammer for its flash. LevelObjectKit supplies the running host, the
 * cable and the list of haptics played. Touches are made by calling OnTouched directly, and time
 * passes only as the tests run the host.
 */
using _Drenvik_.Scripts.Game.Obstacles;
using Drenvik.Tests.LevelObjects;
using Engine.Physics;
using Packages.Haptics;
using Packages.Tweening;

namespace Drenvik.Tests.Obstacles;

public sealed class HammerTests : IDisposable
{
    /// <summary>
    /// As a field initializer this runs before the constructor's body, so the host is there when
    /// the hammer is built.
    /// </summary>
    private readonly LevelObjectKit kit = new();
    private readonly Hammer hammer;

    public HammerTests()
    {
        var o = new SceneObject("Hammer");
        // Kept inactive until the collider, body and ease are in place, so that the hammer first
        // becomes active fully set up.
        o.SetActive(false);
        o.AddComponent<BoxCollider>().Size = new System.Numerics.Vector3(4f, 0.6f, 0.6f);
        o.AddComponent<Rigidbody>().IsKinematic = true;
        hammer = o.AddComponent<Hammer>();
        // A linear ease makes the angle proportional to time, which the turn test relies on.
        hammer.rotationEase = AnimationCurve.Linear(0, 0, 1, 1);
        o.SetActive(true);
    }

    public void Dispose() => kit.Dispose();

    [Theory]
    [InlineData("CableSegment", true)]
    [InlineData("PlugHead", true)]
    [InlineData("Untagged", false)]
    [InlineData("LightBulb", false)]
    public void Only_the_players_cable_feels_the_knock(string tag, bool felt)
    {
        hammer.OnTouched(LevelObjectKit.Thing("Other", tag).SceneObject);
        Assert.Equal(felt ? new[] { HapticType.MediumImpact } : Array.Empty<HapticType>(), LevelObjectKit.Haptics);
    }

    [Fact]
    public void A_knock_on_the_cable_flashes_where_it_lands_once_per_swing()
    {
        var shipped = SceneObject.Instantiate(kit.Host.Runtime.Templates.Get("Hammer")).GetComponentInChildren<Hammer>()!;
        var burst = shipped.knockFx!.Effects.OfType<Tovask.Scripts.Systems.FXSystem.Effects.ParticleFX>().First();
        var segment = kit.Cable.CableSegments[2];
        shipped.OnTouched(segment.SceneObject);
        Assert.NotNull(burst.ParticleInstance);
        Assert.True(System.Numerics.Vector3.Distance(segment.Transform.Position, burst.ParticleInstance!.Transform.Position) < 0.01f);
        // The other segments the same swing touches a moment later make no second flash there.
        var first = burst.ParticleInstance.Transform.Position;
        // No frame runs between the two touches, so both fall in the same swing.
        shipped.OnTouched(kit.Cable.CableSegments[4].SceneObject);
        Assert.Equal(first, burst.ParticleInstance.Transform.Position);
    }

    [Fact]
    public void It_turns_about_Y_once_per_duration_and_starts_each_turn_over()
    {
        // A turn takes 3 seconds: 0.75 gives 360 * 0.75 / 3 = 90 degrees, 1.5 gives 180, 3 is back
        // at the start and 3.75 reads 90 again. The margins leave room for frame steps.
        kit.Host.RunFor(0.75);
        Assert.InRange(Quat.ToEuler(hammer.Transform.Rotation).Y, 80f, 100f);
        kit.Host.RunFor(0.75);
        float half = Quat.ToEuler(hammer.Transform.Rotation).Y;
        Assert.InRange(half, 170f, 190f);
        kit.Host.RunFor(1.5);
        // Compared as an angle between rotations, because near a full turn the Y reading may be
        // close to 0 or to 360.
        Assert.True(Quat.Angle(System.Numerics.Quaternion.Identity, hammer.Transform.Rotation) < 8f);
        kit.Host.RunFor(0.75);
        Assert.InRange(Quat.ToEuler(hammer.Transform.Rotation).Y, 80f, 100f);
    }

    [Fact]
    public void Destroying_it_stops_its_turn()
    {
        kit.Host.RunFrame();
        // Shows that a tween was running, without which the final check would prove nothing.
        Assert.True(Tweens.IsTweening(hammer.RigidBody!));
        SceneObject.Destroy(hammer.SceneObject);
        kit.Host.RunFrame();
        Assert.False(Tweens.IsTweening(hammer.RigidBody!));
    }
}
