using System.Numerics;
using _Drenvik_.Content;
using _Drenvik_.Scripts.Game.Leveling;
using _Drenvik_.Scripts.Game.Socket;
using Drenvik.Tests.LevelObjects;
using Tovask.Scripts.Systems.GameStateSystem;

namespace Drenvik.Tests.Sockets;

/// <summary>The line-up cue shows on the socket the plug comes up to, green once the plug is level with its hole.</summary>
public sealed class SocketLineUpTests : IDisposable
{
    private readonly LevelObjectKit kit = new(cableLength: 6);

    public void Dispose() => kit.Dispose();

    /// <summary>A socket whose hole lies <paramref name="ahead"/> metres before the head and <paramref name="below"/> below it.</summary>
    private SocketLineUp Socket(float ahead, float below)
    {
        var head = GameplayManager.CurrentPositionOfCable;
        var prefab = kit.Host.Runtime.Templates.Get("FinalSocket");
        var hole = prefab.GetComponent<SocketLineUp>()!.hole;
        var at = new Vector3(1f, head.Y - below - hole.Y, head.Z + ahead - hole.Z);
        return SceneObject.Instantiate(prefab, at, Quaternion.Identity).GetComponent<SocketLineUp>()!;
    }

    [Theory]
    [InlineData(20f, 0f, false, false)]    // far off: nothing yet
    [InlineData(8f, 1.4f, true, false)]    // coming up, riding too low: amber
    [InlineData(4f, 0.3f, true, true)]     // level with the hole: green
    [InlineData(4f, -1.2f, true, false)]   // too high
    [InlineData(-1f, 0f, false, false)]    // past its plate
    public void The_cue_shows_while_the_plug_comes_up_and_says_when_it_is_level(float ahead, float headBelowHole, bool showing, bool linedUp)
    {
        var near = Socket(ahead, -headBelowHole);
        var far = Socket(ahead + 12f, -headBelowHole);
        kit.Host.RunFrames(2);
        Assert.True(showing == near.Showing, $"head {GameplayManager.CurrentPositionOfCable} hole {near.Transform.TransformPoint(near.hole)} state {GameStateManager.CurrentState}");
        Assert.Equal(linedUp, near.LinedUp);
        Assert.Equal(showing, near.ring!.SceneObject.ActiveSelf);
        // Only the socket the plug heads for.
        Assert.False(far.Showing && showing);
    }

    [Fact]
    public void No_cue_once_play_has_stopped()
    {
        var socket = Socket(4f, 0f);
        GameStateManager.CurrentState = GameState.None;
        kit.Host.RunFrames(2);
        Assert.False(socket.Showing);
        Assert.False(socket.ring!.SceneObject.ActiveSelf);
    }
}
