using System.Numerics;
using Engine.Core;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;
using Engine.Content;

namespace Engine.Physics;

/// <summary>
/// A simulated body. Its colliders (on its object and on children without a body of their own) form one
/// compound. Each fixed step: gravity, then forces, then drag as v ← v·max(0, 1 − drag·dt), then the solver.
/// Moving its transform by code teleports it; every change made by code wakes it.
/// </summary>
public sealed class Rigidbody : Component, IEngineComponent, IDrawnPose
{
    [Designer, ContentRange(1e-3, 1e5)] private float mass = 1f;
    [Designer, ContentRange(0, 1000)] private float drag;
    [Designer, ContentRange(0, 1000)] private float angularDrag = 0.05f;
    [Designer] private bool useGravity = true;
    [Designer] private bool isKinematic;
    [Designer] private RigidbodyConstraints constraints;
    [Designer, ContentRange(0, 10000)] private float maxAngularVelocity = 7f;
    [Designer] private bool continuousCollision;

    internal PhysicsWorld? world;
    internal JRigidBody? body;
    // The pose before and after the last physics step, for drawing between steps.
    internal Vector3 stepFromPosition, stepToPosition;
    internal Quaternion stepFromRotation = Quaternion.Identity, stepToRotation = Quaternion.Identity;
    internal bool stepPosesValid;
    internal bool wanted;
    internal bool inWorld;
    internal bool queued;
    internal bool massDirty;
    internal bool faulted;
    internal bool restedBeforeStep;
    internal readonly List<Collider> colliders = new(2);
    internal readonly List<ConfigurableJoint> joints = new(2);
    internal readonly List<Rigidbody> ignoredBodies = new(2);

    // Held while the body is not in the world yet, and handed to it when it is created.
    private Vector3 velocity, angularVelocity;

    internal Vector3 pendingAcceleration, pendingAngularAcceleration;
    internal bool hasMovePosition, hasMoveRotation;
    internal Vector3 movePosition;
    internal Quaternion moveRotation = Quaternion.Identity;

    public float Mass
    {
        get => mass;
        set { PhysicsGuard.Positive(value, nameof(Mass)); if (mass == value) return; mass = value; MarkMassDirty(); }
    }

    /// <summary>Linear drag per second; see the class summary for the rule.</summary>
    public float Drag
    {
        get => drag;
        set { PhysicsGuard.NonNegative(value, nameof(Drag)); drag = value; }
    }

    public float AngularDrag
    {
        get => angularDrag;
        set { PhysicsGuard.NonNegative(value, nameof(AngularDrag)); angularDrag = value; }
    }

    public bool UseGravity
    {
        get => useGravity;
        set { if (useGravity == value) return; useGravity = value; WakeUp(); }
    }

    /// <summary>A kinematic body is moved only by code (<see cref="MovePosition"/>, <see cref="MoveRotation"/>) and pushes dynamic bodies it meets.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (value) { velocity = Vector3.Zero; angularVelocity = Vector3.Zero; }
            if (body is not null) world!.ApplyMotionType(this);
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set
        {
            if (constraints == value) return;
            constraints = value;
            if (body is not null) body.AllowedMotion = PhysicsWorld.AllowedMotion(value);
        }
    }

    /// <summary>Angular speed limit in radians per second (a spinning chain stays sane).</summary>
    public float MaxAngularVelocity
    {
        get => maxAngularVelocity;
        set { PhysicsGuard.Positive(value, nameof(MaxAngularVelocity)); maxAngularVelocity = value; }
    }

    /// <summary>Sweeps the body between steps so a fast body does not pass through thin walls (costs more).</summary>
    public bool ContinuousCollision
    {
        get => continuousCollision;
        set { continuousCollision = value; if (body is not null) body.EnableCcd = value; }
    }

    public Vector3 Velocity
    {
        get => body is not null ? body.Velocity.ToNumerics() : velocity;
        set
        {
            PhysicsGuard.Finite(value, nameof(Velocity));
            if (isKinematic) return;
            if (body is not null) { body.Velocity = value.ToJ(); body.SetActivationState(true); }
            else velocity = value;
        }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => body is not null ? body.AngularVelocity.ToNumerics() : angularVelocity;
        set
        {
            PhysicsGuard.Finite(value, nameof(AngularVelocity));
            if (isKinematic) return;
            if (body is not null) { body.AngularVelocity = value.ToJ(); body.SetActivationState(true); }
            else angularVelocity = value;
        }
    }

    /// <summary>World position of the body; setting it teleports the body and its transform.</summary>
    public Vector3 Position
    {
        get => body is not null ? body.Position.ToNumerics() : Transform.Position;
        set
        {
            PhysicsGuard.Finite(value, nameof(Position));
            bool pending = Transform.HasChanged;
            Transform.Position = value;
            stepPosesValid = false;
            if (body is null) return;
            body.Position = value.ToJ();
            body.SetActivationState(true);
            if (!pending) Transform.HasChanged = false;
        }
    }

    /// <summary>World rotation of the body; setting it teleports the body and its transform.</summary>
    public Quaternion Rotation
    {
        get => body is not null ? body.Orientation.ToNumerics() : Transform.Rotation;
        set
        {
            PhysicsGuard.Finite(value, nameof(Rotation));
            value = Quaternion.Normalize(value);
            bool pending = Transform.HasChanged;
            Transform.Rotation = value;
            stepPosesValid = false;
            if (body is null) return;
            body.Orientation = value.ToJ();
            body.SetActivationState(true);
            if (!pending) Transform.HasChanged = false;
        }
    }

    public bool IsSleeping => body is not null && !body.IsActive;

    public void WakeUp() => body?.SetActivationState(true);

    public void Sleep() => body?.SetActivationState(false);

    /// <summary>
    /// Kinematic bodies reach <paramref name="position"/> in the next step, pushing what they meet on the way;
    /// a dynamic body is placed there at the next step.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        PhysicsGuard.Finite(position, nameof(position));
        movePosition = position;
        hasMovePosition = true;
        WakeUp();
    }

    /// <summary>Like <see cref="MovePosition"/>, for the rotation (turning the shortest way).</summary>
    public void MoveRotation(Quaternion rotation)
    {
        PhysicsGuard.Finite(rotation, nameof(rotation));
        moveRotation = Quaternion.Normalize(rotation);
        hasMoveRotation = true;
        WakeUp();
    }

    /// <summary>
    /// Impulses and velocity changes act at once (the velocity reads the new value straight away);
    /// forces and accelerations act over the next fixed step. Kinematic bodies ignore forces.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        PhysicsGuard.Finite(force, nameof(force));
        if (isKinematic) return;
        switch (mode)
        {
            case ForceMode.VelocityChange: AddVelocity(force); break;
            case ForceMode.Impulse: AddVelocity(force / mass); break;
            case ForceMode.Force: pendingAcceleration += force / mass; WakeUp(); break;
            case ForceMode.Acceleration: pendingAcceleration += force; WakeUp(); break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown force mode.");
        }
    }

    /// <summary>Torque in world space, read as <see cref="AddForce"/> reads forces.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        PhysicsGuard.Finite(torque, nameof(torque));
        if (isKinematic) return;
        switch (mode)
        {
            case ForceMode.VelocityChange: AddAngularVelocity(torque); break;
            case ForceMode.Impulse: AddAngularVelocity(ApplyInverseInertia(torque)); break;
            case ForceMode.Force: pendingAngularAcceleration += ApplyInverseInertia(torque); WakeUp(); break;
            case ForceMode.Acceleration: pendingAngularAcceleration += torque; WakeUp(); break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown force mode.");
        }
    }

    private void AddVelocity(Vector3 dv)
    {
        if (body is null) { velocity += dv; return; }
        body.Velocity = body.Velocity + dv.ToJ();
        body.SetActivationState(true);
    }

    private void AddAngularVelocity(Vector3 dw)
    {
        if (body is null) { angularVelocity += dw; return; }
        body.AngularVelocity = body.AngularVelocity + dw.ToJ();
        body.SetActivationState(true);
    }

    private Vector3 ApplyInverseInertia(Vector3 torque)
    {
        if (body is null) return torque / mass;
        var t = torque.ToJ();
        return JVector.Transform(t, body.Data.InverseInertiaWorld).ToNumerics();
    }

    private void MarkMassDirty()
    {
        if (world is null || !wanted) return;
        massDirty = true;
        world.Queue(this);
    }

    internal bool IgnoresCollisionWith(Rigidbody other)
    {
        var list = ignoredBodies;
        for (int i = 0; i < list.Count; i++)
            if (list[i] == other) return true;
        return false;
    }

    /// <summary>Hands the velocities set before the body entered the world to its Jitter2 body.</summary>
    internal void TakeStoredVelocities(JRigidBody created)
    {
        if (!isKinematic)
        {
            created.Velocity = velocity.ToJ();
            created.AngularVelocity = angularVelocity.ToJ();
        }
        velocity = Vector3.Zero;
        angularVelocity = Vector3.Zero;
    }

    /// <summary>Drawn between its last two physics steps (smooth at any frame rate); off draws the simulated pose.</summary>
    [Designer] public bool Interpolate { get; set; } = true;

    bool IDrawnPose.TryGetDrawnPose(out Vector3 position, out Quaternion rotation)
    {
        position = default;
        rotation = default;
        // Moved by code since the step (a teleport, a respawn): drawn where it was put.
        if (!Interpolate || !stepPosesValid || body is null || Transform.HasChanged || world is null) return false;
        var time = world.Runtime.Time;
        // One step behind the simulation, so the drawn pose is always between two known ones.
        float alpha = Math.Clamp((float)((time.time - time.fixedTime) / time.FixedDeltaTime), 0f, 1f);
        position = Vector3.Lerp(stepFromPosition, stepToPosition, alpha);
        rotation = Quaternion.Slerp(stepFromRotation, stepToRotation, alpha);
        return true;
    }

    void IEngineComponent.OnRegistered(Runtime runtime)
    {
        world = PhysicsWorld.For(runtime);
        world.Register(this);
        stepPosesValid = false;
        Transform.drawnPose = this;
    }

    void IEngineComponent.OnUnregistered(Runtime runtime)
    {
        world?.Unregister(this);
        if (Transform.drawnPose == this) Transform.drawnPose = null;
        stepPosesValid = false;
    }
}
