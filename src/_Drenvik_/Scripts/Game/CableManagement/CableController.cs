using System.Numerics;
using _Drenvik_.Scripts.Game.Leveling;
using Packages.Joystick;
using Tovask.Scripts.Systems.GameStateSystem;
using PhysicsSettings = Engine.Physics.Physics;
using Engine.Content;

namespace _Drenvik_.Scripts.Game.CableManagement;

/// <summary>
/// Turns the joystick into motion in the Y–Z plane on every physics step of the Game state: the head is
/// pushed, grounded front segments follow their predecessors, and gravity is light while the cable can
/// move and heavy while it cannot.
/// </summary>
public sealed class CableController : Component, IFixedUpdate
{
    /// <summary>Joystick deflections up to this length steer nothing.</summary>
    public const float DeadZone = 0.01f;

    [Designer, ContentRange(0, 1000)] private float forceToApply = 5f;
    [Designer, ContentRange(0, 1000)] private float maximumVelocity = 7f;
    [Designer] private Vector3 minimumGravity = new(0f, -10f, 0f);
    [Designer] private Vector3 maximumGravity = new(0f, -30f, 0f);
    [Designer] private FloatingJoystick? joystick;

    private Cable cable = null!;

    public float ForceToApply { get => forceToApply; set => forceToApply = value; }
    public float MaximumVelocity { get => maximumVelocity; set => maximumVelocity = value; }
    public Vector3 MinimumGravity { get => minimumGravity; set => minimumGravity = value; }
    public Vector3 MaximumGravity { get => maximumGravity; set => maximumGravity = value; }

    public FloatingJoystick? Joystick { get => joystick; set => joystick = value; }

    public Cable Cable => cable;

    private Vector2 Direction => joystick is { IsAlive: true } j ? j.Direction : Vector2.Zero;

    protected override void Awake()
    {
        cable = GetComponent<Cable>() ?? throw new InvalidOperationException($"The cable controller on '{SceneObject.Name}' needs a Cable on the same object.");
    }

    protected override void Start() => GameplayManager.StartZPosition = cable.CurrentZPosition();

    public void FixedUpdate()
    {
        if (GameStateManager.CurrentState != GameState.Game) return;
        GameplayManager.CurrentPositionOfCable = cable.CurrentPosition();
        if (cable.SegmentsCount > 0 && cable.CableSegments[0].IsGrounded) WorldLimits.LevelFailure.NoteOnTrack(GameplayManager.CurrentPositionOfCable);
        if (!CableCanMove())
        {
            SetGravityTo(maximumGravity);
            return;
        }
        SetGravityTo(minimumGravity);
        ApplyMovementForces();
        cable.Plug?.UpdateRotation(Direction);
        GameplayManager.CurrentZPositionOfCable = cable.CurrentZPosition();
    }

    /// <summary>The stick is deflected and some segment of the cable's front touches ground.</summary>
    public bool CableCanMove() => Direction.Length() > DeadZone && cable.HasContactWithGround(Cable.SteeringWindow);

    /// <summary>Segments from this index back are never pulled or clamped: n − trunc(0.3 n).</summary>
    public static int LimitIndex(int segmentCount) => segmentCount - (int)(segmentCount * 0.3);

    /// <summary>The velocity change given to the head per physics step at full deflection.</summary>
    public static float StepForce(float forceToApply, float stepSeconds, int segmentCount) => forceToApply * stepSeconds * segmentCount * 1.2f;

    public void ApplyMovementForces()
    {
        int n = cable.SegmentsCount;
        var d = Direction;
        float f = StepForce(forceToApply, Clock.DeltaTime, n);
        cable.AddMovementForceToSegment(new Vector3(0f, f * d.Y, f * d.X), 0);
        int k = LimitIndex(n);
        for (int i = 1; i < k; i++)
            cable.AddMovementForceFromSegmentToSegment(f * (i == 1 ? 0.4f : 0.3f), i, i - 1);
        cable.ClampVelocityUntilIndex(maximumVelocity, k);
    }

    public void SetGravityTo(Vector3 gravityForce) => PhysicsSettings.Gravity = gravityForce;

    public void ChangeJoystick(FloatingJoystick? newJoystick) => joystick = newJoystick;
}
