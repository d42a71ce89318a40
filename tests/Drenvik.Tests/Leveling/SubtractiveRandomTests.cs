/*
 * Compares SubtractiveRandom with a seeded System.Random draw by draw, then pins one sequence to
 * literal numbers. Both generators advance in lockstep, so a single extra or missing draw would
 * shift the later values and fail the test.
 */
using _Drenvik_.Scripts.Game.Leveling.LevelGeneration;

namespace Drenvik.Tests.Leveling;

public sealed class SubtractiveRandomTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    [InlineData(16)]
    [InlineData(1000)]
    [InlineData(0)]
    [InlineData(-7)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void Gives_the_same_numbers_as_seeded_System_Random(int seed)
    {
        var ours = new SubtractiveRandom(seed);
        var net = new System.Random(seed);
        for (int i = 0; i < 200; i++)
        {
            // The upper bound cycles from 1 to 9; a bound of 1 leaves 0 as the only possible
            // result.
            int hi = 1 + i % 9;
            Assert.Equal(net.Next(0, hi), ours.Next(0, hi));
            Assert.Equal(net.Next(3, 8), ours.Next(3, 8));
        }
    }

    [Fact]
    public void Level_seven_draws_are_pinned_and_a_reversed_range_is_refused()
    {
        // Literal values, so a change in either generator is noticed.
        var r = new SubtractiveRandom(7);
        Assert.Equal(new[] { 38, 87, 66, 5, 36, 67 }, Enumerable.Range(0, 6).Select(_ => r.Next(0, 100)).ToArray());
        Assert.Throws<ArgumentOutOfRangeException>(() => r.Next(5, 4));
    }
}
