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
}
