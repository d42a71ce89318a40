/*
 * Checks that SocketsMixer shuffles the finish sockets but keeps the richest out of the first slot
 * and the poorest out of the last. Mix seeds GameRandom, fills the mixer's list while its object
 * is inactive and then activates it, which sets off the shuffle. The tests read the outcome from
 * the list and from the sockets' positions, which have to agree.
 */
using System.Numerics;
using _Drenvik_.Scripts.Game.Socket;
using Drenvik.Tests.LevelObjects;

namespace Drenvik.Tests.Sockets;

public sealed class SocketsMixerTests : IDisposable
{
    private readonly LevelObjectKit kit = new();

    public void Dispose() => kit.Dispose();

    /// <summary>Sockets with these rewards standing in slots 0, 1, ... at X = 0, 3, 6, ...; the mixer shuffles them as it is made.</summary>
    private static SocketsMixer Mix(int seed, params int[] rewards)
    {
        // Seeding before each shuffle makes a failing case repeatable.
        GameRandom.InitState(seed);
        var finish = new SceneObject("Finish");
        finish.SetActive(false);
        var mixer = finish.AddComponent<SocketsMixer>();
        for (int i = 0; i < rewards.Length; i++)
        {
            var s = new SceneObject("Socket " + rewards[i], finish.Transform).AddComponent<FinalSocket>();
            s.gemsCount = rewards[i];
            s.Transform.LocalPosition = new Vector3(3 * i, 0, 0);
            mixer.finalSockets.Add(s);
        }
        // The list must be complete by now, because the shuffle works on what it holds at this
        // moment.
        finish.SetActive(true);
        return mixer;
    }

    private static string Order(SocketsMixer m) => string.Join(",", m.finalSockets.Select(s => s.GemsCount));

    public static TheoryData<int[]> Orderings => new()
    {
        new[] { 10, 5, 2 }, new[] { 10, 2, 5 }, new[] { 5, 10, 2 }, new[] { 5, 2, 10 }, new[] { 2, 10, 5 }, new[] { 2, 5, 10 },
    };

    [Theory]
    [MemberData(nameof(Orderings))]
    public void The_richest_never_stands_first_and_the_poorest_never_last(int[] rewards)
    {
        var seen = new HashSet<string>();
        for (int seed = 0; seed < 60; seed++)
        {
            var m = Mix(seed, rewards);
            Assert.NotEqual(10, m.finalSockets[0].GemsCount);
            Assert.NotEqual(2, m.finalSockets[2].GemsCount);
            // Reordering the list alone is not enough: entry k must also stand at X = 3k, for
            // example 6 for the last.
            for (int k = 0; k < 3; k++) Assert.Equal(new Vector3(3 * k, 0, 0), m.finalSockets[k].Transform.LocalPosition);
            // Of the six orders, 10,5,2 and 10,2,5 have the richest first, and 5,10,2 has the
            // poorest last.
            seen.Add(Order(m));
        }
        // Of the six orders only these three keep both rules.
        Assert.Subset(new HashSet<string> { "5,2,10", "2,10,5", "2,5,10" }, seen);
        Assert.True(seen.Count >= 2, "the random swaps should give more than one result");
    }

    /// <summary>
    /// With two sockets the rules leave one valid order, so every seed must agree: 10,2 is turned
    /// round, while 2,10 already fits and stays.
    /// </summary>
    [Theory]
    [InlineData(new[] { 10, 2 }, "2,10")]
    [InlineData(new[] { 5, 2 }, "2,5")]
    [InlineData(new[] { 2, 10 }, "2,10")]
    [InlineData(new[] { 10, 5 }, "5,10")]
    [InlineData(new[] { 5, 10 }, "5,10")]
    public void Two_sockets_are_changed_only_by_the_fixed_rules(int[] rewards, string expected)
    {
        for (int seed = 0; seed < 5; seed++)
        {
            var m = Mix(seed, rewards);
            Assert.Equal(expected, Order(m));
            Assert.Equal(Vector3.Zero, m.finalSockets[0].Transform.LocalPosition);
        }
    }
}
