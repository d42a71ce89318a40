/*
 * Samples a Shuttle at five moments of its cycle and checks its amount, the height of its body and
 * its look-ahead methods against each other. Each case builds its own saw, inactive until all
 * components are added, and runs the kit's host for the given time.
 */
using System.Numerics;
using _Drenvik_.Scripts.Game.Obstacles;
using Drenvik.Tests.LevelObjects;
using Engine.Physics;

namespace Drenvik.Tests.Obstacles;

public sealed class ShuttleTests : IDisposable
{
    private readonly LevelObjectKit kit = new();

    public void Dispose() => kit.Dispose();

    /// <summary>
    /// The amount is 0 at 0.6 s, half at 1.45 s, full at 2.5 s, half again at 4.55 s and back to 0
    /// at 5.5 s.
    /// </summary>
    [Theory]
    [InlineData(0.6, 0f)]
    [InlineData(1.45, 0.5f)]
    [InlineData(2.5, 1f)]
    [InlineData(4.55, 0.5f)]
    [InlineData(5.5, 0f)]
    public void A_rising_saw_keeps_its_timetable(double seconds, float amount)
    {
        var o = new SceneObject("Saw");
        o.SetActive(false);
        o.Transform.Position = new Vector3(1, 0, 10);
        o.AddComponent<Rigidbody>().IsKinematic = true;
        o.AddComponent<SphereCollider>().Radius = 1f;
        var shuttle = o.AddComponent<Shuttle>();
        o.SetActive(true);

        kit.Host.RunFor(seconds);

        // Compared to one decimal place. The body's height is -1.45 times the amount, so 0.5 means
        // about -0.725, give or take 0.1.
        Assert.Equal(amount, shuttle.Amount, 1);
        // The body follows through the physics, up to one step behind.
        Assert.InRange(o.Transform.Position.Y, -1.45f * amount - 0.1f, -1.45f * amount + 0.1f);
        // Looking ahead agrees with what happens.
        Assert.Equal(shuttle.AmountAt(0.4f) >= 0.85f, shuttle.AwayFor(0.4f) > 0);
    }
}
