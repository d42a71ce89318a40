using System.Numerics;
using Engine.Physics;
using Engine.Content;

namespace _Drenvik_.Scripts.Game.Obstacles;

/// <summary>
/// Moves an obstacle between its rest position and an offset on a fixed timetable: it rests, eases
/// away, stays away, and eases back (a saw sinking into its slot and rising again). A kinematic body
/// is moved through the physics so it pushes what it meets.
/// </summary>
public sealed class Shuttle : Component, IFixedUpdate
{
    [Designer] public Vector3 offset = new(0, -1.45f, 0);
    [Designer, ContentRange(0, 600)] public float restSeconds = 1.2f;
    [Designer, ContentRange(0.01, 600)] public float moveSeconds = 0.5f;
    [Designer, ContentRange(0, 600)] public float awaySeconds = 2.6f;
    /// <summary>Seconds into its timetable at the start.</summary>
    [Designer, ContentRange(0, 600)] public float startSeconds;

    private Rigidbody? body;
    private Vector3 rest;
    private float time;

    public float Period => restSeconds + 2 * moveSeconds + awaySeconds;

    /// <summary>0 at rest, 1 at the far end.</summary>
    public float Amount { get; private set; }

    protected override void Awake()
    {
        body = GetComponent<Rigidbody>();
        rest = Transform.Position;
        time = startSeconds;
    }

    public void FixedUpdate()
    {
        if (Period <= 0) return;
        time += Clock.DeltaTime;
        Amount = AmountAt(0f);
        var target = rest + offset * Amount;
        if (body is { IsKinematic: true }) body.MovePosition(target);
        else Transform.Position = target;
    }

    /// <summary>Where it will be <paramref name="secondsAhead"/> from now (0 at rest, 1 away).</summary>
    public float AmountAt(float secondsAhead)
    {
        float period = Period;
        if (period <= 0) return 0;
        float t = ((time + secondsAhead) % period + period) % period;
        if (t < restSeconds) return 0f;
        t -= restSeconds;
        if (t < moveSeconds) return Smooth(t / moveSeconds);
        t -= moveSeconds;
        if (t < awaySeconds) return 1f;
        t -= awaySeconds;
        return 1f - Smooth(t / moveSeconds);
    }

    /// <summary>How long it stays (almost) away from the given moment on; 0 if it is not away then.</summary>
    public float AwayFor(float secondsAhead, float atLeast = 0.85f)
    {
        if (AmountAt(secondsAhead) < atLeast) return 0f;
        float step = 0.05f, span = 0f;
        while (span < Period && AmountAt(secondsAhead + span) >= atLeast) span += step;
        return span;
    }

    private static float Smooth(float x) => x * x * (3 - 2 * x);
}
