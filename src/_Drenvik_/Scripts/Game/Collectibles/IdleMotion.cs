using System.Numerics;
using Engine.Content;

namespace _Drenvik_.Scripts.Game.Collectibles;

/// <summary>Keeps a model alive on screen: a steady spin about a local axis and a gentle bob, both by game time.</summary>
public sealed class IdleMotion : Component, IUpdate
{
    [Designer] public Vector3 spinAxis = Vector3.UnitY;
    [Designer, ContentRange(-3600, 3600)] public float spinDegreesPerSecond = 90f;
    [Designer, ContentRange(0, 100)] public float bobHeight;
    [Designer, ContentRange(0.05, 600)] public float bobSeconds = 1.6f;
    /// <summary>Where in its bob the model starts (0..1), so neighbours do not move in step.</summary>
    [Designer, ContentRange(0, 1)] public float phase;

    private Vector3 restPosition;
    private Quaternion restRotation;
    private float time;

    protected override void Awake()
    {
        restPosition = Transform.LocalPosition;
        restRotation = Transform.LocalRotation;
        time = phase * bobSeconds;
    }

    public void Update()
    {
        time += Clock.DeltaTime;
        var axis = spinAxis.LengthSquared() > 0 ? Vector3.Normalize(spinAxis) : Vector3.UnitY;
        float angle = spinDegreesPerSecond * time % 360f * (MathF.PI / 180f);
        Transform.LocalRotation = restRotation * Quaternion.CreateFromAxisAngle(axis, angle);
        if (bobHeight != 0 && bobSeconds > 0)
            Transform.LocalPosition = restPosition + Vector3.UnitY * (bobHeight * MathF.Sin(MathF.Tau * time / bobSeconds));
    }
}
