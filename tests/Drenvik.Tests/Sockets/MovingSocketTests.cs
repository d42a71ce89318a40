/*
 * Exercises MovingSocket, which takes hold of a plug that enters it, draws the cable's head to
 * itself, carries it along a rail and lets go at the other end. The constructor sets the socket on
 * a rail from (7, 2, 30) to (7, 4, 40) and runs two frames so that it takes its place at the far
 * end. Tests then call OnEntered themselves and follow the plug's IsPlugged, the socket's
 * IsCarrying and the head's position.
 */
using System.Numerics;
using _Drenvik_.Scripts.Game.Socket;
using Drenvik.Tests.LevelObjects;
using Engine.Physics;
using Packages.Splines;

namespace Drenvik.Tests.Sockets;

public sealed class MovingSocketTests : IDisposable
{
    private readonly LevelObjectKit kit = new(cableLength: 10);
    private readonly MovingSocket socket;

    public MovingSocketTests()
    {
        socket = MakeSocket(new Vector3(7, 2, 30), new Vector3(7, 4, 40));
        kit.Host.RunFrames(2);
    }

    public void Dispose() => kit.Dispose();

    /// <summary>A socket waiting at the end of its rail (<paramref name="to"/>); it runs back to <paramref name="from"/> once it has the plug.</summary>
    private static MovingSocket MakeSocket(Vector3 from, Vector3 to)
    {
        var rail = new SceneObject("Rail").AddComponent<Spline>();
        rail.AddPoint(new SplinePoint(from));
        rail.AddPoint(new SplinePoint(to));
        var o = new SceneObject("Moving Socket");
        // Inactive while it is put together, so the follower and the socket wake up with the rail,
        // start and speed already set.
        o.SetActive(false);
        o.AddComponent<SphereCollider>().IsTrigger = true;
        var follower = o.AddComponent<SplineFollower>();
        follower.Spline = rail;
        // 1 is the end of the rail, its second point, so the ride goes back towards the first.
        follower.StartPercent = 1;
        follower.FollowSpeed = 6;
        follower.ApplyRotation = false;
        follower.Follow = true;
        var s = o.AddComponent<MovingSocket>();
        o.SetActive(true);
        return s;
    }

    private Vector3 Head => kit.Head.Transform.Position;

    [Fact]
    public void It_grabs_the_plug_carries_the_head_on_the_lane_and_lets_go_on_arrival()
    {
        Assert.Equal(new Vector3(7, 4, 40), socket.Transform.Position);
        socket.OnEntered(kit.Plug.SceneObject);

        Assert.Same(kit.Plug, socket.TargetPlug);
        Assert.True(kit.Plug.IsPlugged);
        kit.Host.RunFor(0.21);
        // The head keeps to X 1 although the rail runs at X 7; it takes the socket's Z and sits
        // 0.2 above it. The socket has not yet moved.
        Assert.True(Vector3.Distance(new Vector3(1, 4.2f, 40), Head) < 0.05f, $"head at {Head}");
        Assert.Equal(new Vector3(7, 4, 40), socket.Transform.Position);

        bool sawCarry = false;
        // The ride is about 10.2 long at speed 6, some 1.7 s. The time limit ends the loop if the
        // socket never arrives, and the checks after it then fail.
        while (socket.IsCarrying && kit.Host.Runtime.Time.Time < 10)
        {
            kit.Host.RunFrame();
            // On the frame of arrival the head is already released, so it is no longer compared
            // with the socket.
            if (!socket.IsCarrying) break;
            var at = socket.Transform.Position;
            // The kinematic move lands on the next physics step: compare with the socket a frame ago at most.
            Assert.Equal(1f, Head.X, 3);
            Assert.InRange(Head.Z, at.Z - 0.2f, at.Z + 0.2f);
            // Below Z 38 the socket has covered over 2 of its 10 units with the head in tow;
            // without this, a socket that let go at once would skip the loop unnoticed.
            sawCarry |= at.Z < 38;
        }

        Assert.True(sawCarry);
        Assert.Equal(new Vector3(7, 2, 30), socket.Transform.Position);
        Assert.False(kit.Plug.IsPlugged);
        Assert.False(kit.Head.RigidBody.IsKinematic);
    }

    [Fact]
    public void A_spent_socket_grabs_no_more()
    {
        socket.OnEntered(kit.Plug.SceneObject);
        // Long enough for the grab and the whole ride, so the socket is spent before the plug
        // enters again.
        kit.Host.RunFor(3);
        Assert.False(socket.IsCarrying);
        Assert.False(kit.Plug.IsPlugged);

        socket.OnEntered(kit.Plug.SceneObject);

        Assert.False(kit.Plug.IsPlugged);
        Assert.False(socket.IsCarrying);
    }

    [Fact]
    public void A_cable_segment_entering_is_ignored()
    {
        socket.OnEntered(kit.Cable.CableSegments[3].SceneObject);
        Assert.Null(socket.TargetPlug);
        Assert.False(kit.Plug.IsPlugged);
    }

    [Fact]
    public void A_plug_already_riding_another_socket_spends_this_one_without_being_released_by_it()
    {
        socket.OnEntered(kit.Plug.SceneObject);
        // Made while the first socket is still carrying the plug, so two sockets compete for it.
        var second = MakeSocket(new Vector3(1, 1, 60), new Vector3(1, 1, 62));
        kit.Host.RunFrames(2);

        second.OnEntered(kit.Plug.SceneObject);
        Assert.Same(kit.Plug, second.TargetPlug);
        Assert.False(second.IsCarrying);

        // Called by hand as if the second socket had arrived. It never carried the plug, so the
        // first one's hold must survive.
        second.OnFollowerReachedDestination();
        Assert.True(kit.Plug.IsPlugged);
        Assert.True(socket.IsCarrying);
    }
}
