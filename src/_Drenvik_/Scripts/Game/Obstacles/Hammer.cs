using System.Numerics;
using _Drenvik_.Scripts.Game.CableManagement;
using _Drenvik_.Scripts.Game.WorldLimits;
using Engine.Physics;
using Packages.Haptics;
using Packages.Tweening;
using Tovask.Scripts.Systems.FXSystem;
using Tovask.Scripts.Systems.VibrationSystem;
using Tovask.Scripts.Systems.AudioSystem;
using _Drenvik_.Content;
using Engine.Content;

namespace _Drenvik_.Scripts.Game.Obstacles;

/// <summary>A heavy hammer turning endlessly about Y as a kinematic body; it knocks the cable about but never hurts it.</summary>
public sealed class Hammer : Behaviour, ICollisionEnterHandler
{
    private static readonly Vector3 EndEuler = new(0f, 360f, 0f);

    [Designer] public AnimationCurve? rotationEase;
    [Designer, ContentRange(0.05, 600)] public float rotationDuration = 3f;
    /// <summary>Played where a knock lands (a flash and chips), with the thump: a push back never comes from nowhere.</summary>
    [Designer] public FXSettings? knockFx;

    private Rigidbody? rigidBody;
    private Vector3 startEuler;
    private float turn;
    private double startTime;
    private float halfTurnAt;

    public Rigidbody? RigidBody => rigidBody;

    /// <summary>The share of the current turn made so far, eased (0 to 1).</summary>
    public float TurnProgress => turn;

    /// <summary>Seconds from now until the arm next points the opposite way from where it started (across the lane).</summary>
    public float SecondsUntilHalfTurn()
    {
        if (rotationDuration <= 0) return float.PositiveInfinity;
        float into = (float)((Clock.Time - startTime) % rotationDuration);
        float wait = halfTurnAt - into;
        return wait >= 0 ? wait : wait + rotationDuration;
    }

    public float RotationDuration => rotationDuration;

    protected override void Awake() => rigidBody = GetComponent<Rigidbody>();

    protected override void Start()
    {
        if (rigidBody is null)
        {
            Log.Error($"Hammer on \"{Name}\" has no Rigidbody to turn.");
            return;
        }
        // Euler angles are eased from the start to (0, 360, 0), so a hammer starting unrotated makes one
        // full turn per loop, and each loop starts over from the start rotation.
        startEuler = Quat.ToEuler(rigidBody.Rotation);
        startTime = Clock.Time;
        halfTurnAt = rotationDuration * 0.5f;
        if (rotationEase is not null)
            for (int i = 0; i <= 200; i++)
                if (rotationEase.Evaluate(i / 200f) >= 0.5f) { halfTurnAt = rotationDuration * i / 200f; break; }
        var body = rigidBody;
        var tween = Tweens.To(() => turn, SetTurn, 1f, rotationDuration).SetTarget(body).SetLoops(-1);
        if (rotationEase is not null) tween.SetEase(rotationEase);
        else tween.SetEase(Ease.Linear);
    }

    private void SetTurn(float t)
    {
        turn = t;
        if (rigidBody is { IsAlive: true } body) body.MoveRotation(Quat.Euler(Vector3.Lerp(startEuler, EndEuler, t)));
    }

    public void OnCollisionEnter(Collision collision) => OnTouched(collision.SceneObject);

    /// <summary>Only the player's cable feels the knock (pieces cut off carry no tag).</summary>
    public void OnTouched(SceneObject other)
    {
        if (!other.CompareTag(CableTags.CableSegment) && !other.CompareTag(CableTags.PlugHead)) return;
        VibrationManager.Vibrate(HapticType.MediumImpact);
        LevelFailure.NoteKnock(Clock.Time);
        // One knock touches several segments at once: one thump per swing.
        if (Clock.Time - lastKnockTime < KnockSoundGap) return;
        lastKnockTime = Clock.Time;
        AudioManager.PlaySfx(GameSounds.HammerHit, 1f);
        if (knockFx is not null) FXManager.PlayFX(knockFx, other.Transform.Position, Quaternion.Identity, null);
    }

    /// <summary>Game seconds within which further touches are the same knock (no second thump).</summary>
    public const float KnockSoundGap = 0.35f;

    private float lastKnockTime = float.NegativeInfinity;

    protected override void OnDestroy()
    {
        if (rigidBody is not null) Tweens.Kill(rigidBody, complete: false);
    }
}
