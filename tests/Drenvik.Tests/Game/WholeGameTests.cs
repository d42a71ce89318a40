/*
 * Boots the whole game in-process through HeadlessHost on its shipped content, with Start
 * resetting the game's statics before it builds a host, so one test can run two hosts in turn over
 * the same data folder.
 */
using Drenvik.Tests.Support;
using _Drenvik_;
using _Drenvik_.Scripts.Game.Leveling;
using Engine.Content;
using Engine.Hosting;
using Packages.SaveStore;
using Tovask.Scripts.Systems;
using Tovask.Scripts.Systems.GameStateSystem;

namespace Drenvik.Tests.Game;

/// <summary>The real game with its shipped content, run headless like the program does.</summary>
public sealed class WholeGameTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "drenvik-game-" + Guid.NewGuid().ToString("N"));

    public void Dispose() { try { Directory.Delete(dataDir, true); } catch (IOException) { } }

    private HeadlessHost Start(Dictionary<string, string>? options = null)
    {
        GameStatics.Reset();
        return new HeadlessHost(new DrenvikGame(), new HostContext
        {
            DataDirectory = dataDir,
            ContentDirectory = AppPaths.DefaultContentDirectory(),
            Headless = true,
            Options = options ?? new Dictionary<string, string>(),
        });
    }

    [Fact]
    public void Shipped_content_is_valid()
    {
        var host = Start();
        // Turned into text so that a failure lists the content errors themselves.
        Assert.Empty(ContentValidator.Validate(host.Runtime).Select(e => e.ToString()));
    }

    [Fact]
    public void Boot_loads_the_saved_level_and_quitting_saves_it()
    {
        var host = Start();
        host.RunFrames(120);
        Assert.Equal(1, host.Runtime.Scenes.ActiveSceneIndex);
        Assert.Equal(GameState.Menu, GameStateManager.CurrentState);
        host.Quit();

        var saved = new SaveStore(dataDir);
        // The fallback of -1 tells a missing key from a saved level 1.
        Assert.Equal(1, saved.GetInt("CLN", -1));

        var second = Start(new Dictionary<string, string> { ["level"] = "12" });
        second.RunFrames(3);
        // The folder still holds level 1, which opened scene 1 above, so scene 6 shows that the
        // level option outranks the save.
        Assert.Equal(6, second.Runtime.Scenes.ActiveSceneIndex);
    }
}
