using System.Numerics;
using _Drenvik_.Scripts.Game.Socket;
using Drenvik.Tests.LevelObjects;
using Engine.Physics;
using Packages.Splines;

namespace Drenvik.Tests.Sockets;

public sealed class MovingSocketTests : IDisposable
{
    private readonly LevelObjectKit kit = new();
    private readonly MovingSocket socket;
    private readonly SplineFollower follower;

    public MovingSocketTests()
    {
        var rail = new SceneObject("Rail").AddComponent<Spline>();
        rail.AddPoint(new SplinePoint(new Vector3(7, 2, 30)));
        rail.AddPoint(new SplinePoint(new Vector3(7, 4, 40)));

        var o = new SceneObject("Moving Socket");
        o.SetActive(false);
        o.AddComponent<SphereCollider>().IsTrigger = true;
        follower = o.AddComponent<SplineFollower>();
        follower.Spline = rail;
        follower.StartPercent = 1;
        follower.FollowSpeed = 6;
        follower.ApplyRotation = false;
        follower.Follow = true;
        socket = o.AddComponent<MovingSocket>();
        o.SetActive(true);
        kit.Host.RunFrames(2);
    }

    public void Dispose() => kit.Dispose();

    private Vector3 Head => kit.HeadSegment.Transform.Position;

    [Fact]
    public void It_grabs_the_plug_carries_the_head_on_the_lane_and_lets_go_on_arrival()
    {
        Assert.Equal(new Vector3(7, 4, 40), socket.Transform.Position);
        socket.OnEntered(kit.Plug.SceneObject);

        Assert.Same(kit.Plug, socket.TargetPlug);
        Assert.Equal(new Vector3(1, 4.2f, 40), Head);
        kit.Host.RunFor(0.2);
        Assert.Equal(new Vector3(7, 4, 40), socket.Transform.Position);

        bool sawCarry = false;
        while (socket.IsCarrying && kit.Host.Runtime.Time.Time < 10)
        {
            kit.Host.RunFrame();
            if (!socket.IsCarrying) break;
            var at = socket.Transform.Position;
            Assert.Equal(1f, Head.X);
            Assert.Equal(at.Z, Head.Z, 4);
            Assert.Equal(at.Y + 0.2f, Head.Y, 4);
            sawCarry |= at.Z < 39;
        }

        Assert.True(sawCarry);
        Assert.Equal(new Vector3(7, 2, 30), socket.Transform.Position);
        Assert.Equal("unplug", kit.Plug.Calls[^1]);
        Assert.False(kit.Plug.IsPlugged);
        var restingHead = Head;
        kit.Host.RunFor(0.5);
        Assert.Equal(restingHead, Head);
    }

    [Fact]
    public void A_spent_socket_grabs_no_other_plug()
    {
        socket.OnEntered(kit.Plug.SceneObject);
        kit.Host.RunFor(3);
        Assert.False(socket.IsCarrying);

        var other = new SceneObject("Head 2");
        var plug = new SceneObject("Plug 2", other.Transform) { Tag = "PlugHead" }.AddComponent<StandInPlug>();
        socket.OnEntered(plug.SceneObject);

        Assert.Empty(plug.Calls);
        Assert.Same(kit.Plug, socket.TargetPlug);
    }

    [Fact]
    public void A_cable_segment_entering_is_ignored()
    {
        socket.OnEntered(kit.HeadSegment.SceneObject);
        Assert.Null(socket.TargetPlug);
        Assert.Empty(kit.Plug.Calls);
    }

    [Fact]
    public void A_plug_already_riding_another_socket_spends_this_one_without_being_released_by_it()
    {
        kit.Plug.IsPlugged = true;
        socket.OnEntered(kit.Plug.SceneObject);
        Assert.Same(kit.Plug, socket.TargetPlug);
        Assert.False(socket.IsCarrying);

        socket.OnFollowerReachedDestination();
        Assert.True(kit.Plug.IsPlugged);
        Assert.Empty(kit.Plug.Calls);
    }
}
