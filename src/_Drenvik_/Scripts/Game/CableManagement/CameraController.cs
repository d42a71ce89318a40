using System.Numerics;
using Engine.Rendering;
using Packages.Haptics;
using Tovask.Scripts.Systems.GameStateSystem;
using Engine.Content;

namespace _Drenvik_.Scripts.Game.CableManagement;

/// <summary>
/// Follows the cable's head in the Menu and Game states, further away the longer the cable is: forward
/// motion fastest, sideways slower, height slowest. The rotation is left as the designer set it.
/// On desktop the haptics' camera shake is added on top, without disturbing the follow.
/// </summary>
public sealed class CameraController : Component, ILateUpdate
{
    /// <summary>The cable length at which the camera sits at exactly <see cref="Offset"/>.</summary>
    public const float ReferenceLength = 18f;
    public const float MinimumLengthFactor = 0.75f;
    public const float MaximumLengthFactor = 1.2f;

    [Designer, ContentRange(0, 100)] private float smoothMultiplier = 1f;
    [Designer] private Vector3 offset = new(-20f, 8f, 4f);
    [Designer] private Transform? target;
    [Designer] private Cable? cable;

    private Vector3 followPosition;
    private Vector3 appliedShake;

    public float SmoothMultiplier { get => smoothMultiplier; set => smoothMultiplier = value; }
    public Vector3 Offset { get => offset; set => offset = value; }
    public Transform? Target { get => target; set => target = value; }
    public Cable? Cable { get => cable; set => cable = value; }

    protected override void Awake() => followPosition = Transform.Position;

    public void SetCableTarget(Cable targetCable)
    {
        ArgumentNullException.ThrowIfNull(targetCable);
        cable = targetCable;
        target = targetCable.FirstSegmentTransform;
    }

    public void LateUpdate()
    {
        // The shake of the last frame is taken off first, so following always starts from the true position.
        followPosition = Transform.Position - appliedShake;
        if (ShouldFollowTarget()) followPosition = EvaluateNextPosition();
        appliedShake = CurrentShake();
        Transform.Position = followPosition + appliedShake;
        // Shadows are wanted from below the head (lower track, a fall) to above it (hanging blades).
        if (target is { IsAlive: true } t)
            RenderWorld.Of(SceneObject.Runtime).ShadowBand = (t.Position.Y - ShadowBandBelow, t.Position.Y + ShadowBandAbove);
    }

    /// <summary>Metres below and above the head between which the track gets shadows.</summary>
    public const float ShadowBandBelow = 6f, ShadowBandAbove = 9f;

    public bool ShouldFollowTarget()
    {
        var state = GameStateManager.CurrentState;
        return target is { IsAlive: true } && (state == GameState.Game || state == GameState.Menu);
    }

    /// <summary>n / 18 clamped to 0.75 … 1.2: 0.75 up to 13 segments, 1 at 18, 1.2 from 22 on.</summary>
    public static float LengthFactor(int segmentCount) => Math.Clamp(segmentCount / ReferenceLength, MinimumLengthFactor, MaximumLengthFactor);

    public Vector3 EvaluateNextPosition()
    {
        var p = followPosition;
        if (target is not { IsAlive: true } t) return p;
        // The head as drawn, so the camera moves as smoothly as the picture it frames.
        var goal = t.DrawnPosition;
        float k = LengthFactor(cable is { IsAlive: true } c ? c.Length() : 0);
        float dt = Clock.DeltaTime;
        float s = smoothMultiplier;
        return new Vector3(
            MathUtil.Lerp(p.X, goal.X + k * offset.X, s * 0.7f * dt),
            MathUtil.Lerp(p.Y, goal.Y + k * offset.Y, s * 0.4f * dt),
            MathUtil.Lerp(p.Z, goal.Z + k * offset.Z, s * dt));
    }

    private Vector3 CurrentShake()
    {
        var runtime = SceneObject.Runtime;
        if (runtime.GetService<HapticsService>() is not { } haptics) return Vector3.Zero;
        var shake = haptics.ShakeOffset;
        if (shake == Vector3.Zero) return Vector3.Zero;
        return Transform.Right * shake.X + Transform.Up * shake.Y + Transform.Forward * shake.Z;
    }
}
