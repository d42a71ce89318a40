using System.Numerics;
using Engine.Physics;
using Packages.Haptics;
using Packages.Tweening;
using Tovask.Scripts.Systems.VibrationSystem;
using Tovask.Scripts.Systems.AudioSystem;
using _Drenvik_.Content;

namespace _Drenvik_.Scripts.Game.CableManagement;

/// <summary>
/// The cable's head: turns towards the steering direction, docks into the final socket, and rides in a
/// moving socket (plugged) until it is released.
/// </summary>
public sealed class Plug : Component
{
    /// <summary>Where the head body ends up relative to a final socket's position.</summary>
    public static readonly Vector3 FinalSocketOffset = new(0f, 1.85f, -3.2f);

    /// <summary>The moving socket carries the head on the lane, this far above the socket.</summary>
    public const float MovingSocketLane = 1f;
    public const float MovingSocketLift = 0.2f;

    public const float TurnRate = 2.5f;

    private Rigidbody parentRigidbody = null!;
    private Cable? cable;
    private bool isPlugged;

    public bool IsPlugged => isPlugged;
    public Rigidbody ParentRigidbody => parentRigidbody;
    public Cable? Cable => cable is { IsAlive: true } ? cable : null;

    protected override void Awake()
    {
        parentRigidbody = GetComponentInParent<Rigidbody>() ?? throw new InvalidOperationException($"The plug '{SceneObject.Name}' needs a Rigidbody on itself or above it.");
        cable = Transform.Parent?.Parent?.SceneObject.GetComponent<Cable>();
    }

    /// <summary>Docks the head into a final socket at <paramref name="socketPosition"/>; the bulb lights once it is in.</summary>
    public void PlugInFinalSocket(Vector3 socketPosition)
    {
        AudioManager.PlaySfx(GameSounds.PlugDocked, 1f);
        VibrationManager.Vibrate(HapticType.LightImpact);
        parentRigidbody.Velocity = Vector3.Zero;
        parentRigidbody.IsKinematic = true;
        Cable?.ShowEatingAnimation();
        var target = socketPosition + FinalSocketOffset;
        var lightTarget = cable;
        BodyMoves.Move(parentRigidbody, target, 0.1f).OnComplete(() => { if (lightTarget is { IsAlive: true }) lightTarget.LightUp(); });
        Transform.LocalPosition = Vector3.Zero;
        Transform.TweenRotate(Vector3.Zero, 0.1f, RotateMode.Fast);
    }

    /// <summary>Docks into a moving socket unless already plugged; the head rides on the lane above it.</summary>
    public bool TryPlugInMovingSocket(Vector3 socketPosition)
    {
        if (isPlugged) return false;
        isPlugged = true;
        AudioManager.PlaySfx(GameSounds.SocketGrab, 1f);
        VibrationManager.Vibrate(HapticType.LightImpact);
        parentRigidbody.Velocity = Vector3.Zero;
        parentRigidbody.IsKinematic = true;
        BodyMoves.Move(parentRigidbody, OnLane(socketPosition), 0.2f);
        Transform.LocalPosition = Vector3.Zero;
        Transform.TweenRotate(new Vector3(0f, -90f, 0f), 0.2f, RotateMode.Fast);
        return true;
    }

    /// <summary>While plugged, carries the head with the moving socket.</summary>
    public void MovePlug(Vector3 newPosition)
    {
        if (!isPlugged) return;
        parentRigidbody.MovePosition(OnLane(newPosition));
    }

    /// <summary>Releases the head where the socket left it; physics takes over again.</summary>
    public void Unplug()
    {
        isPlugged = false;
        parentRigidbody.IsKinematic = false;
        Transform.TweenLocalRotate(new Vector3(0f, 180f, 0f), 0.2f, RotateMode.Fast);
    }

    /// <summary>Turns smoothly (never in one step) towards the world direction (0, y, x) of the stick.</summary>
    public void UpdateRotation(Vector2 direction)
    {
        if (isPlugged) return;
        var look = new Vector3(0f, direction.Y, direction.X);
        if (look.LengthSquared() < 1e-12f) return;
        var target = Quat.LookRotation(look, Vector3.UnitY);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, target, MathUtil.Clamp01(Clock.DeltaTime * TurnRate));
    }

    private static Vector3 OnLane(Vector3 socketPosition) => new(MovingSocketLane, socketPosition.Y + MovingSocketLift, socketPosition.Z);
}
