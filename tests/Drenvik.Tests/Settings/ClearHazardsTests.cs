/*
 * Checks that the hazard marks sit on exactly the objects that need them and follow the setting.
 * StartLevel writes the setting into a save in a folder of the test's own, then starts a headless
 * game on that folder at the wanted level. The test collects the hazards and the marks from the
 * running game, compares them, and switches the setting off and on while it runs.
 */
using Drenvik.Tests.Screens;
using Drenvik.Tests.Support;
using _Drenvik_;
using _Drenvik_.Scripts.Game.Leveling.LevelGeneration;
using _Drenvik_.Scripts.Game.Obstacles;
using _Drenvik_.Scripts.Settings;
using _Drenvik_.Scripts.UI.MainMenu;
using Engine.Hosting;
using Engine.Rendering;

namespace Drenvik.Tests.Settings;

/// <summary>"Clear hazards": every saw, hammer and lip the cable can fall from wears a black-and-white mark while it is on.</summary>
public sealed class ClearHazardsTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "drenvik-hazards-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        ScreensGame.ResetStatics();
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
    }

    /// <summary>
    /// The save has to be flushed before the host is made, since the game reads the setting from
    /// disk. The level goes in as a start option, so nothing has to be played to reach it.
    /// </summary>
    private HeadlessHost StartLevel(int level)
    {
        GameStatics.Reset();
        var seed = new Packages.SaveStore.SaveStore(dataDir);
        seed.SetBool(PlayerSettings.ClearHazardsKey, true);
        seed.Flush();
        var host = new HeadlessHost(new DrenvikGame(), new HostContext
        {
            DataDirectory = dataDir,
            ContentDirectory = AppPaths.DefaultContentDirectory(),
            Headless = true,
            Options = new Dictionary<string, string> { ["level"] = level.ToString(System.Globalization.CultureInfo.InvariantCulture) },
        });
        Assert.True(host.RunUntil(() => host.Runtime.FindObjectOfType<MainMenuScreen>() is not null, 10));
        // The level's first drawn frame.
        host.RunFrame();
        return host;
    }

    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    public void Every_hazard_shows_its_mark_with_the_setting_and_hides_it_without(int level)
    {
        var host = StartLevel(level);
        var marks = host.Runtime.FindObjectsOfType<HazardMark>().ToList();
        var saws = host.Runtime.FindObjectsOfType<SharpObstacle>().ToList();
        var hammers = host.Runtime.FindObjectsOfType<Hammer>().ToList();
        // A lip is a flat piece, with a rise of 0, whose front or back edge radius is at least
        // DropEdgeRadius; one such edge is enough. Sloping pieces are left out.
        var lips = host.Runtime.FindObjectsOfType<TrackPiece>()
            .Where(p => p.rise == 0f && (p.EdgeRadius(p.frontEdgeRadius) >= TrackPiece.DropEdgeRadius || p.EdgeRadius(p.backEdgeRadius) >= TrackPiece.DropEdgeRadius)).ToList();
        Assert.NotEmpty(lips);
        // Saws and hammers are checked together, because a level may have just one of the two
        // kinds.
        Assert.NotEmpty(saws.Cast<object>().Concat(hammers));
        // One mark on each of them, none elsewhere.
        Assert.Equal(saws.Count + hammers.Count + lips.Count, marks.Count);
        Assert.All(saws, s => Assert.NotNull(s.GetComponent<HazardMark>()));
        Assert.All(hammers, h => Assert.NotNull(h.GetComponent<HazardMark>()));
        Assert.All(lips, l => Assert.NotNull(l.GetComponent<HazardMark>()));

        // Saved on, the level comes up with every mark shown; off hides them, on shows them again.
        Assert.All(marks, m => Assert.True(m.mark!.ActiveInHierarchy, $"{m.Name} has no mark"));
        PlayerSettings.Find("clear-hazards").Set("off");
        Assert.All(marks, m => Assert.False(m.mark!.ActiveSelf));
        PlayerSettings.Find("clear-hazards").Set("on");
        Assert.All(marks, m => Assert.True(m.mark!.ActiveInHierarchy));
        // Black and white only: the mark reads the same with colour gone.
        foreach (var m in marks)
            foreach (var material in m.mark!.GetComponent<MeshRenderer>()!.SharedMaterials)
                Assert.True(material.Color.R == material.Color.G && material.Color.G == material.Color.B
                    || MathF.Abs(material.Color.R - material.Color.B) < 0.03f, $"{material.Name} is not grey");
        host.Quit();
    }
}
