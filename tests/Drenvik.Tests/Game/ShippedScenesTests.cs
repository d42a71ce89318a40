/*
 * These tests boot the game headless and look at what its scenes and templates hold. The theory
 * loads one scene through a running host and compares references found in the live scene, while
 * the fact only configures the runtime and reads template names without running a frame. Both
 * reset the game's statics before building a host.
 */
using Drenvik.Tests.Support;
using _Drenvik_;
using _Drenvik_.Scripts.Game.CableManagement;
using _Drenvik_.Scripts.UI.MainMenu;
using Engine.Hosting;
using Packages.Joystick;

namespace Drenvik.Tests.Game;

/// <summary>What every shipped level scene holds once loaded: one joystick, handed by reference to whoever steers with it.</summary>
public sealed class ShippedScenesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so the fresh GUID gives every case its own data
    /// folder.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "drenvik-scenes-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        GameStatics.Reset();
        // A folder that was never created raises DirectoryNotFoundException, which is an
        // IOException, so it passes quietly too.
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)] [InlineData(5)] [InlineData(6)]
    public void Level_has_one_joystick_and_the_menu_and_the_cable_share_it(int scene)
    {
        GameStatics.Reset();
        var host = new HeadlessHost(new DrenvikGame(), new HostContext { DataDirectory = dataDir, ContentDirectory = AppPaths.DefaultContentDirectory(), Headless = true });
        host.RunFrames(3);
        // Taken after start-up, so the last assertion counts only errors logged by the scene load
        // and the three frames after it.
        int errors = Log.ErrorCount;
        host.Runtime.Scenes.LoadSceneNow(scene);
        host.RunFrames(3);

        var joystick = Assert.Single(host.Runtime.FindObjectsOfType<FloatingJoystick>());
        var spawner = host.Runtime.FindObjectOfType<CableSpawner>()!;
        Assert.Same(joystick, spawner.Joystick);
        Assert.Same(joystick, spawner.CurrentCable!.GetComponent<CableController>()!.Joystick);
        Assert.Same(joystick, host.Runtime.FindObjectOfType<MainMenuScreen>()!.joystick);
        Assert.Equal(errors, Log.ErrorCount);
    }

    [Fact]
    public void No_development_template_ships()
    {
        GameStatics.Reset();
        var host = new HeadlessHost(context: new HostContext { DataDirectory = dataDir, ContentDirectory = AppPaths.DefaultContentDirectory(), Headless = true });
        new DrenvikGame().Configure(host.Runtime, host.Context);
        Assert.DoesNotContain(host.Runtime.Templates.Names, n => n.StartsWith("Test/", StringComparison.Ordinal));
    }
}
