namespace Packages.Splines;

/// <summary>What a follower does at the end of its spline.</summary>
public enum FollowWrapMode
{
    /// <summary>Stops there (and reports its arrival once).</summary>
    Stop,
    /// <summary>Jumps back to the other end and goes on.</summary>
    Loop,
    /// <summary>Turns round and goes back.</summary>
    PingPong,
}
