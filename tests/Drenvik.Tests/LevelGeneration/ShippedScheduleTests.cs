using Drenvik.Tests.Support;
using _Drenvik_;
using _Drenvik_.Content;
using _Drenvik_.Scripts.Game.Leveling;
using _Drenvik_.Scripts.Game.Leveling.LevelGeneration;
using Engine.Hosting;

namespace Drenvik.Tests.LevelGeneration;

/// <summary>
/// The shipped generator with the shipped blocks: five dangerous blocks, one introduced every third
/// level from level 4, so the general pool takes over at level 19.
/// </summary>
public sealed class ShippedScheduleTests : IDisposable
{
    private readonly HeadlessHost host;

    public ShippedScheduleTests()
    {
        GameStatics.Reset();
        host = new HeadlessHost(context: new HostContext
        {
            DataDirectory = Path.Combine(Path.GetTempPath(), "drenvik-schedule-" + Guid.NewGuid().ToString("N")),
            ContentDirectory = AppPaths.DefaultContentDirectory(),
            Headless = true,
        });
        new DrenvikGame().Configure(host.Runtime, host.Context);
    }

    public void Dispose()
    {
        GameStatics.Reset();
        try { Directory.Delete(host.Context.DataDirectory, true); } catch (IOException) { }
    }

    private string[] Pool(string[] names) => names.Select(n => host.Runtime.Templates.Get<BuildingBlock>(n).Name).ToArray();

    /// <summary>
    /// "intro": two harmless blocks; "introduces": one harmless block and dangerous block number
    /// <paramref name="danger"/>; "after": harmless blocks and dangerous ones up to that number; "general": the general pool only.
    /// </summary>
    [Theory]
    [InlineData(3, "intro", -1)]
    [InlineData(4, "introduces", 0)]
    [InlineData(13, "introduces", 3)]
    [InlineData(15, "after", 3)]
    [InlineData(16, "introduces", 4)]
    [InlineData(17, "after", 4)]
    [InlineData(18, "after", 4)]
    [InlineData(19, "general", -1)]
    [InlineData(20, "general", -1)]
    [InlineData(60, "general", -1)]
    public void Shipped_levels_draw_from_the_pool_their_number_gives(int level, string kind, int danger)
    {
        Assert.Equal(5, BlocksGenerated.Dangerous.Length);
        TrackKit.PlayLevel(level);
        var generator = SceneObject.Instantiate(host.Runtime.Templates.Get("LevelGenerator")).GetComponent<LevelGenerator>()!;
        host.RunFrame();
        var chosen = generator.ChosenTemplates.Select(t => t.Name).ToList();

        var intro = Pool(BlocksGenerated.Introductory);
        var dangerous = Pool(BlocksGenerated.Dangerous);
        var general = Pool(BlocksGenerated.General);
        switch (kind)
        {
            case "intro":
                Assert.Equal(2, chosen.Count);
                Assert.All(chosen, n => Assert.Contains(n, intro));
                break;
            case "introduces":
                Assert.Equal(2, chosen.Count);
                Assert.Contains(dangerous[danger], chosen);
                Assert.Single(chosen, n => intro.Contains(n));
                break;
            case "after":
                Assert.InRange(chosen.Count, 3, 5);
                Assert.All(chosen, n => Assert.True(intro.Contains(n) || dangerous.Take(danger + 1).Contains(n), n));
                break;
            default:
                Assert.InRange(chosen.Count, 3, 5);
                Assert.All(chosen, n => Assert.Contains(n, general));
                break;
        }
    }

    /// <summary>
    /// The finish is the designer's to vary: picked from the level number on a stream of its own, it never
    /// changes which blocks the generator draws nor their order, two levels in a row never end alike, and a
    /// few levels in a row meet every finish.
    /// </summary>
    [Fact]
    public void The_finish_varies_by_level_and_leaves_the_blocks_drawn_as_they_were()
    {
        var levels = Enumerable.Range(6, 30).Concat(Enumerable.Range(1000, 12)).ToArray();
        var finishes = new List<string>();
        foreach (int level in levels)
        {
            TrackKit.PlayLevel(level);
            var varied = SceneObject.Instantiate(host.Runtime.Templates.Get("LevelGenerator")).GetComponent<LevelGenerator>()!;
            var plain = SceneObject.Instantiate(host.Runtime.Templates.Get("LevelGenerator")).GetComponent<LevelGenerator>()!;
            plain.finishBlocks = Array.Empty<BuildingBlock>();
            host.RunFrame();
            Assert.Equal(plain.ChosenTemplates.Select(t => t.Name), varied.ChosenTemplates.Select(t => t.Name));
            Assert.Equal("Finish", plain.ChosenFinish!.Name);
            Assert.Equal(varied.ChosenFinish!.Name, varied.SpawnedFinish!.Name);
            finishes.Add(varied.ChosenFinish.Name);
            SceneObject.Destroy(varied.SceneObject);
            SceneObject.Destroy(plain.SceneObject);
            host.RunFrame();
        }
        int n = BlocksTrack.Finishes.Length;
        for (int i = 1; i < levels.Length; i++)
            if (levels[i] == levels[i - 1] + 1) Assert.NotEqual(finishes[i - 1], finishes[i]);
        for (int i = 0; i + 2 * n <= 30; i++)
            Assert.True(finishes.Skip(i).Take(2 * n).Distinct().Count() == n, $"levels {levels[i]}-{levels[i] + 2 * n - 1} do not meet every finish: {string.Join(", ", finishes.Skip(i).Take(2 * n))}");
    }
}
