using Drenvik.Tests.Support;
using _Drenvik_;
using _Drenvik_.Content;
using _Drenvik_.Scripts.Game.CableManagement;
using _Drenvik_.Scripts.Game.Obstacles;
using _Drenvik_.Scripts.Game.Socket;
using Engine.Hosting;
using Engine.Input;
using Tovask.Scripts.Systems.GameStateSystem;
using CableRoot = _Drenvik_.Scripts.Game.CableManagement.Cable;

namespace Drenvik.Tests.Fairness;

/// <summary>
/// A ride a moving socket gives never loses the level: a long cable carried across, held on or let go during
/// the ride, has its tail follow over the gap, clear of the fail volume under it.
/// </summary>
public sealed class MovingSocketRideTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "drenvik-ride-" + Guid.NewGuid().ToString("N"));

    public MovingSocketRideTests() => GameStatics.Reset();

    public void Dispose()
    {
        GameStatics.Reset();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    /// <summary>Level 5, the hand-built level of the moving socket, its hammers taken out.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_long_cable_rides_across_and_its_tail_follows_without_failing_the_level(bool letGo)
    {
        GameStatics.Reset();
        var host = new HeadlessHost(new DrenvikGame(), new HostContext
        {
            DataDirectory = dataDir,
            ContentDirectory = AppPaths.DefaultContentDirectory(),
            Headless = true,
            Options = new Dictionary<string, string> { ["level"] = "5", ["ads"] = "nofill" },
        }, strict: false);
        host.RunFor(1);
        var cable = SceneObject.FindObjectOfType<CableSpawner>()!.CurrentCable!.GetComponent<CableRoot>()!;
        // A long cable, as after a feast: twenty segments.
        cable.LengthenBySegments(20 - cable.SegmentsCount);
        host.RunFor(4);
        Assert.Equal(20, cable.SegmentsCount);

        foreach (var hammer in host.Runtime.FindObjectsOfType<Hammer>()) SceneObject.Destroy(hammer.Transform.Parent!.SceneObject);
        var socket = host.Runtime.FindObjectOfType<MovingSocket>()!;
        float lip = socket.Transform.Parent!.Position.Z + BlocksLevelObjects.MovingSocketGap;

        // Forward into the socket, let go while it carries the head (or hold on: both), and on once set down.
        host.KeyDown(Key.Right);
        bool carried = false;
        while (GameStateManager.CurrentState is GameState.Menu or GameState.Game && cable.CableSegments[^1].RigidBody.Position.Z < lip + 1f)
        {
            host.RunFrame();
            if (socket.IsCarrying && !carried) { carried = true; if (letGo) host.KeyUp(Key.Right); }
            if (carried && !socket.IsCarrying) host.KeyDown(Key.Right);
            Assert.True(host.Runtime.Time.Time < 60, $"the tail never got over: {cable.CableSegments[^1].RigidBody.Position}");
        }
        Assert.True(carried, "the socket never carried the head");
        Assert.NotEqual(GameState.LevelFailed, GameStateManager.CurrentState);
        host.Quit();
    }
}
