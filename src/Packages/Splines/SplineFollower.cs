using System.Numerics;
using Engine.Content;

namespace Packages.Splines;

/// <summary>
/// Moves its object along a spline at a speed in world units per second (game time) while
/// <see cref="Follow"/> is set. <see cref="Arrived"/> is raised when it reaches the end it travels to.
/// </summary>
public sealed class SplineFollower : Component, IUpdate
{
    [Designer] private Spline? spline;
    [Designer] private bool follow;
    [Designer] private float followSpeed = 1f;
    [Designer] private FollowDirection direction = FollowDirection.Forward;
    [Designer] private FollowWrapMode wrapMode = FollowWrapMode.Stop;
    [Designer, ContentRange(0, 1)] private double startPercent;
    [Designer] private bool applyRotation = true;

    private double percent;
    private bool placed;
    private bool arrived;

    /// <summary>Raised once each time the follower reaches the end it is travelling towards.</summary>
    public event Action? Arrived;

    public Spline? Spline
    {
        get => spline;
        set { spline = value; placed = false; }
    }

    /// <summary>The follow flag: while set, the object moves along the spline.</summary>
    public bool Follow
    {
        get => follow;
        set
        {
            follow = value;
            if (value && !placed) PlaceAtStart();
        }
    }

    public float FollowSpeed
    {
        get => followSpeed;
        set
        {
            if (float.IsNaN(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "A follow speed must be zero or more units per second.");
            followSpeed = value;
        }
    }

    public FollowDirection Direction
    {
        get => direction;
        set
        {
            if (direction != value) arrived = false;
            direction = value;
        }
    }

    public FollowWrapMode WrapMode
    {
        get => wrapMode;
        set => wrapMode = value;
    }

    /// <summary>Where following starts (0 the first point, 1 the last).</summary>
    public double StartPercent
    {
        get => startPercent;
        set => startPercent = Math.Clamp(value, 0, 1);
    }

    /// <summary>Also turn the object to the spline's direction and normal.</summary>
    public bool ApplyRotation
    {
        get => applyRotation;
        set => applyRotation = value;
    }

    /// <summary>The current position on the spline; setting it moves the object there at once.</summary>
    public double Percent
    {
        get => percent;
        set
        {
            percent = Math.Clamp(value, 0, 1);
            placed = true;
            arrived = false;
            ApplyPose();
        }
    }

    public bool HasArrived => arrived;

    protected override void Awake()
    {
        spline ??= GetComponent<Spline>();
    }

    public void Update()
    {
        if (!follow || spline is not { IsAlive: true } s || s.PointCount < 2) return;
        if (!placed) PlaceAtStart();
        if (arrived && wrapMode == FollowWrapMode.Stop) return;

        float distance = followSpeed * Clock.DeltaTime;
        bool forward = direction == FollowDirection.Forward;
        double next = s.Travel(percent, distance, forward);
        bool atEnd = forward ? next >= 1 : next <= 0;
        if (atEnd && wrapMode != FollowWrapMode.Stop)
        {
            // Carry what is left of this frame's distance over the end.
            float total = s.CalculateLength();
            double travelled = Math.Abs(next - percent) * total;
            float rest = (float)Math.Max(0, distance - travelled);
            if (wrapMode == FollowWrapMode.Loop) next = s.Travel(forward ? 0 : 1, rest, forward);
            else
            {
                direction = forward ? FollowDirection.Backward : FollowDirection.Forward;
                next = s.Travel(next, rest, !forward);
            }
        }
        percent = next;
        ApplyPose();
        if (atEnd)
        {
            arrived = wrapMode == FollowWrapMode.Stop;
            Arrived?.Invoke();
        }
    }

    private void PlaceAtStart()
    {
        placed = true;
        arrived = false;
        percent = startPercent;
        ApplyPose();
    }

    private void ApplyPose()
    {
        if (spline is not { IsAlive: true } s || s.PointCount == 0) return;
        var sample = s.Evaluate(percent);
        if (applyRotation) Transform.SetPositionAndRotation(sample.Position, sample.Rotation);
        else Transform.Position = sample.Position;
    }
}
