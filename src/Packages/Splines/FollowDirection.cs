namespace Packages.Splines;

/// <summary>Which way a follower travels: towards the spline's last point or its first.</summary>
public enum FollowDirection
{
    Forward,
    Backward,
}
