using System.Collections;
using _Drenvik_.Scripts.Game.CableManagement;
using Engine.Physics;
using Packages.Splines;

namespace _Drenvik_.Scripts.Game.Socket;

/// <summary>
/// A socket that rides a spline: it grabs the plug that drives into it, runs back along its path with
/// the cable's head and lets go when it arrives. It grabs once per level.
/// </summary>
public sealed class MovingSocket : Behaviour, ITriggerEnterHandler
{
    /// <summary>Release the plug when the follower arrives (the usual binding of the follower's arrival).</summary>
    [Designer] public bool releaseOnArrival = true;

    private SplineFollower? socketFollower;
    private Plug? targetPlug;
    private bool carrying;

    public Plug? TargetPlug => targetPlug;

    public bool IsCarrying => carrying;

    public SplineFollower? Follower => socketFollower;

    protected override void Awake()
    {
        socketFollower = GetComponent<SplineFollower>();
        if (socketFollower is null) Log.Error($"MovingSocket on \"{Name}\" has no SplineFollower to ride.");
        else if (releaseOnArrival) socketFollower.Arrived += OnFollowerReachedDestination;
    }

    protected override void OnDestroy()
    {
        if (socketFollower is not null) socketFollower.Arrived -= OnFollowerReachedDestination;
    }

    public void OnTriggerEnter(Collider other) => OnEntered(other.SceneObject);

    /// <summary>The grab rule for whatever entered the socket's volume.</summary>
    public void OnEntered(SceneObject other)
    {
        if (targetPlug is not null) return;
        var plug = other.GetComponent<Plug>();
        if (plug is null) return;
        targetPlug = plug;
        if (plug.TryPlugInMovingSocket(Transform.Position))
        {
            carrying = true;
            StartRoutine(MoveTargetPlug());
        }
    }

    public IEnumerator MoveTargetPlug()
    {
        yield return new WaitForSeconds(0.22f);
        if (socketFollower is not null) socketFollower.Direction = FollowDirection.Backward;
        while (true)
        {
            targetPlug?.MovePlug(Transform.Position);
            yield return null;
        }
    }

    /// <summary>
    /// Frees the plug where the ride ended. Only a socket that is carrying lets go: an arrival before any
    /// grab, or after a grab refused because the plug sat in another socket, leaves that plug alone.
    /// </summary>
    public void OnFollowerReachedDestination()
    {
        if (!carrying) return;
        carrying = false;
        targetPlug?.Unplug();
        StopAllRoutines();
    }
}
