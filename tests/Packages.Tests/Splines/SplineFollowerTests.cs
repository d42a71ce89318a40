/*
 * Runs spline followers on straight splines with frames of 0.1 s, so that position and arrival
 * time can be worked out by hand from speed and length. Movement happens as the host runs frames,
 * and the Arrived event is collected to check when and how often an end is reached.
 */
using System.Numerics;
using Engine.Hosting;
using Packages.Splines;

namespace Packages.Tests.Splines;

public sealed class SplineFollowerTests
{
    [Fact]
    public void Follower_reports_arrival_going_forward_then_backward()
    {
        var host = new HeadlessHost(frameTime: 0.1);
        var spline = SplineTests.Line(3, spacing: 5f);
        var follower = new SceneObject("MovingSocket").AddComponent<SplineFollower>();
        follower.Spline = spline;
        follower.FollowSpeed = 5f;
        var arrivals = new List<(double Time, double Percent)>();
        follower.Arrived += () => arrivals.Add((host.Runtime.Time.TimeAsDouble, follower.Percent));

        // Half a second passes before Follow is set. The spline is 10 units long and takes 2 s at
        // speed 5, so arrival is due at 2.5 s.
        host.RunFrames(5);
        Assert.Equal(Vector3.Zero, follower.Transform.Position);
        follower.Follow = true;
        host.RunFor(1.0);
        Assert.Equal(5f, follower.Transform.Position.Z, 3);
        host.RunFor(1.5);
        // The run goes on for half a second beyond the end, but resting there does not report
        // again.
        Assert.Single(arrivals);
        Assert.Equal(1, arrivals[0].Percent);
        Assert.Equal(2.5, arrivals[0].Time, 1);
        Assert.Equal(10f, follower.Transform.Position.Z, 4);

        // Follow is still set, so changing the direction is enough to leave the end.
        follower.Direction = FollowDirection.Backward;
        host.RunFor(1.0);
        Assert.Equal(5f, follower.Transform.Position.Z, 3);
        host.RunFor(2.0);
        Assert.Equal(2, arrivals.Count);
        Assert.Equal(0, arrivals[1].Percent);
        Assert.Equal(Vector3.Zero, follower.Transform.Position);
    }

    [Fact]
    public void Follower_keeps_still_until_its_flag_is_set_and_loops_report_every_lap()
    {
        var host = new HeadlessHost(frameTime: 0.1);
        var spline = SplineTests.Line(2, spacing: 2f);
        var follower = new SceneObject("Decoration").AddComponent<SplineFollower>();
        follower.Spline = spline;
        follower.FollowSpeed = 4f;
        follower.WrapMode = FollowWrapMode.Loop;
        // A place off the spline shows that assigning the spline does not move the object before
        // Follow is set.
        follower.Transform.Position = new Vector3(9, 9, 9);
        int laps = 0;
        follower.Arrived += () => laps++;
        host.RunFrames(3);
        Assert.Equal(new Vector3(9, 9, 9), follower.Transform.Position);
        follower.Follow = true;
        // Two seconds at speed 4 cover 8 units, four laps of 2; the extra 0.05 s guards against
        // rounding at the last one.
        host.RunFor(2.05);
        Assert.Equal(4, laps);
        Assert.True(follower.Transform.Position.Z < 2f);
    }
}
