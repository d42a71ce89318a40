/*
 * Pins how a level number becomes a track: which templates are drawn, in what order, and where the
 * copies and the finish land. TrackKit supplies the templates and runs the generation, and most
 * checks read the generator it returns, through ChosenTemplates, SpawnedBlocks and SpawnedFinish.
 * The first letter of a template's name (I, D or G) marks its pool, and the pool and length checks
 * depend on that. The finish position is read from GameplayManager, where the finish block reports
 * it.
 */
using System.Numerics;
using _Drenvik_.Scripts.Game.Leveling;
using _Drenvik_.Scripts.Game.Leveling.LevelGeneration;

namespace Drenvik.Tests.LevelGeneration;

public sealed class LevelGeneratorTests : IDisposable
{
    private readonly TrackKit kit = new();

    public void Dispose() => kit.Dispose();

    /// <summary>Which templates a level may use: how many blocks, which dangerous ones, and whether it is an introduction.</summary>
    [Theory]
    [InlineData(1, "intro", -1)]
    [InlineData(2, "intro", -1)]
    [InlineData(3, "intro", -1)]
    [InlineData(4, "introduces", 0)]
    [InlineData(5, "after", 0)]
    [InlineData(6, "after", 0)]
    [InlineData(7, "introduces", 1)]
    [InlineData(8, "after", 1)]
    [InlineData(9, "after", 1)]
    [InlineData(10, "introduces", 2)]
    [InlineData(11, "after", 2)]
    [InlineData(12, "after", 2)]
    [InlineData(13, "introduces", 3)]
    [InlineData(14, "after", 3)]
    [InlineData(15, "after", 3)]
    [InlineData(16, "general", -1)]
    [InlineData(17, "general", -1)]
    [InlineData(40, "general", -1)]
    public void Levels_draw_from_the_pool_their_number_gives(int level, string kind, int danger)
    {
        var g = kit.Generate(level);
        var names = g.ChosenTemplates.Select(t => t.Name).ToList();

        // No template may appear twice in one track.
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.Equal(names.Count, g.SpawnedBlocks.Count);
        switch (kind)
        {
            case "intro":
                Assert.Equal(2, names.Count);
                Assert.All(names, n => Assert.StartsWith("I", n));
                break;
            case "introduces":
                Assert.Equal(2, names.Count);
                Assert.Single(names, n => n.StartsWith('I'));
                Assert.Contains("D" + danger, names);
                break;
            case "after":
                Assert.InRange(names.Count, 3, 5);
                // The digit after D is compared as a number: with danger 1, "D0" and "D1" pass and
                // "D2" fails. Dangerous blocks are allowed here, not demanded; level 5 draws
                // "I1,I2,I5,I3".
                Assert.All(names, n => Assert.True(n.StartsWith('I') || (n[0] == 'D' && n[1] - '0' <= danger), n));
                break;
            default:
                Assert.InRange(names.Count, 3, 5);
                Assert.All(names, n => Assert.StartsWith("G", n));
                break;
        }
    }

    /// <summary>The exact tracks (checked once against the same rules run on seeded System.Random): a change to the seeding, the draw order or the pool order shows here.</summary>
    [Theory]
    [InlineData(1, "I0,I3")]
    [InlineData(4, "D0,I5")]
    [InlineData(5, "I1,I2,I5,I3")]
    [InlineData(7, "D1,I5")]
    [InlineData(10, "D2,I4")]
    [InlineData(16, "G3,G5,G4")]
    public void Tracks_are_pinned_for_sample_levels(int level, string track)
    {
        // The string keeps the order of the blocks, so the same templates in another order fail
        // too.
        Assert.Equal(track, TrackKit.Track(kit.Generate(level)));
    }

    [Fact]
    public void The_same_level_gives_the_same_track_and_neighbouring_levels_differ()
    {
        var first = Enumerable.Range(1, 30).Select(l => TrackKit.Track(kit.Generate(l))).ToList();
        // The second pass uses the same kit, so anything the first thirty generations left behind
        // that affects a draw would show as a difference.
        var again = Enumerable.Range(1, 30).Select(l => TrackKit.Track(kit.Generate(l))).ToList();

        Assert.Equal(first, again);
        int differing = Enumerable.Range(0, 29).Count(i => first[i] != first[i + 1]);
        // Thirty levels make 29 neighbouring pairs. Up to four may match, since short tracks from
        // a small pool can coincide.
        Assert.True(differing >= 25, $"only {differing} of 29 neighbouring levels differ");
    }

    [Theory]
    [InlineData(3)]
    [InlineData(20)]
    public void A_fake_seed_decides_the_track_whatever_the_level(int playedLevel)
    {
        string real = TrackKit.Track(kit.Generate(9));
        var faked = kit.Generate(playedLevel, g => { g.useFakeSeed = true; g.testSeed = 9; });

        Assert.Equal(9, faked.EffectiveLevel);
        Assert.Equal(real, TrackKit.Track(faked));
    }

    [Fact]
    public void A_block_is_moved_back_by_its_start_point_so_it_meets_the_previous_end()
    {
        var offset = kit.Block("Offset", 8f, 5f);
        var copy = offset.Spawn(new Vector3(2, 3, 10), parent: null);

        // The start point sits 5 along Z inside the block, so a spawn at Z 10 puts the origin at
        // 10 - 5 = 5 and the start point at 10.
        Assert.Equal(new Vector3(2, 3, 5), copy.Transform.Position);
        Assert.Equal(10f, copy.StartPoint!.Position.Z, 5);
        Assert.Equal(Quaternion.Identity, copy.Transform.Rotation);
        // A copy must not inherit the template mark of its source.
        Assert.False(copy.SceneObject.IsTemplate);
    }

    [Fact]
    public void Blocks_are_chained_end_to_start_under_the_generator()
    {
        var g = kit.Generate(8, gen => gen.Transform.Position = new Vector3(0, 0, 0));
        // The finish is not among SpawnedBlocks, so it is appended here to have its join with the
        // last block checked as well.
        var chain = g.SpawnedBlocks.Append(g.SpawnedFinish!).ToList();

        Assert.Equal(Vector3.Zero, chain[0].StartPoint!.Position);
        for (int i = 1; i < chain.Count; i++)
        {
            Assert.Same(g.Transform, chain[i].Transform.Parent);
            Assert.True(Vector3.Distance(chain[i - 1].EndPoint!.Position, chain[i].StartPoint!.Position) < 1e-4f);
        }
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(11)]
    [InlineData(23)]
    public void The_finish_is_reported_at_the_finish_copy_end_point(int level)
    {
        var g = kit.Generate(level);
        // Adds up block lengths by pool: 10 for I, 14 for D, 12 for the rest. Level 4 is "D0,I5",
        // so 14 + 10 = 24, and the finish block's 6 puts the end at 30.
        float blocks = g.ChosenTemplates.Sum(t => t.Name[0] switch { 'I' => 10f, 'D' => 14f, _ => 12f });

        Assert.Equal(g.SpawnedFinish!.EndPoint!.Position.Z, GameplayManager.FinishZ);
        Assert.Equal(blocks + 6f, GameplayManager.FinishZ, 4);
    }

    [Fact]
    public void A_hand_placed_finish_block_reports_its_end_when_created()
    {
        SceneObject.Instantiate(kit.Finish.SceneObject, new Vector3(1, 0, 80), Quaternion.Identity);
        // No generator runs here: creating the finish at Z 80 is enough to report 80 + 6 = 86.
        Assert.Equal(86f, GameplayManager.FinishZ);
    }

    [Fact]
    public void A_pool_smaller_than_the_block_count_is_reported_and_gives_a_shorter_track()
    {
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            // Level 30 draws three to five blocks from the general pool, so a pool of two falls
            // short whatever count is drawn.
            var g = kit.Generate(30, gen => gen.buildingBlocksTemplates = kit.General.Take(2).ToArray());
            Assert.Equal(2, g.SpawnedBlocks.Count);
            Assert.NotNull(g.SpawnedFinish);
            Assert.True(log.Contains("pool holds 2"), string.Join("\n", log.Lines));

            // The limits are reversed on purpose; generation must still settle on a count and name
            // the bad minimum in the log.
            var reversed = kit.Generate(30, gen => { gen.minLevelBlocks = 9; gen.maxLevelBlocks = 4; });
            Assert.Equal(5, reversed.NumberOfBlocks);
            Assert.True(log.Contains("minLevelBlocks (9)"));
        }
        finally { Log.RemoveSink(log); }
    }
}
