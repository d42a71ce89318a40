using System.Numerics;
using Engine.Physics;

namespace _Drenvik_.Scripts.Game.Obstacles;

/// <summary>
/// Moves an obstacle to and fro between its rest position and an offset (a blade rising out of its
/// slot, say), easing at both ends. A kinematic body is moved through the physics so it pushes what it meets.
/// </summary>
public sealed class Shuttle : Component, IFixedUpdate
{
    [Designer] public Vector3 offset = new(0, -1.2f, 0);
    [Designer] public float period = 2.4f;
    /// <summary>Where in its cycle it starts (0..1).</summary>
    [Designer] public float phase;

    private Rigidbody? body;
    private Vector3 rest;
    private float time;

    /// <summary>0 at rest, 1 at the far end.</summary>
    public float Amount { get; private set; }

    protected override void Awake()
    {
        body = GetComponent<Rigidbody>();
        rest = Transform.Position;
        time = phase * period;
    }

    public void FixedUpdate()
    {
        if (period <= 0) return;
        time += Clock.DeltaTime;
        Amount = 0.5f - 0.5f * MathF.Cos(MathF.Tau * time / period);
        var target = rest + offset * Amount;
        if (body is { IsKinematic: true }) body.MovePosition(target);
        else Transform.Position = target;
    }
}
