using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// Joins this object's <see cref="Rigidbody"/> to <see cref="ConnectedBody"/> (or to the world when that is
/// null). The joint frame is <see cref="Axis"/> (X, the twist axis), <see cref="SecondaryAxis"/> (Y) and their
/// cross product (Z), in this object's local space. Each linear axis is locked, limited or free; angular X
/// twists between the low and high limits, angular Y and Z swing the X axis within a cone. The pose the two
/// bodies have when the joint comes alive (the next fixed step) is its rest pose; changing settings later
/// takes the pose of that moment as the new rest pose. Unlike the stock default the low angular X limit
/// mirrors the high one until it is set, so a chain bends both ways.
/// </summary>
public sealed class ConfigurableJoint : Component, IEngineComponent
{
    [Designer] private Rigidbody? connectedBody;
    [Designer] private Vector3 anchor;
    [Designer] private Vector3 axis = Vector3.UnitX;
    [Designer] private Vector3 secondaryAxis = Vector3.UnitY;
    [Designer] private Vector3 connectedAnchor;
    [Designer] private bool autoConfigureConnectedAnchor = true;
    [Designer] private bool enableCollision;

    [Designer] private ConfigurableJointMotion xMotion = ConfigurableJointMotion.Free;
    [Designer] private ConfigurableJointMotion yMotion = ConfigurableJointMotion.Free;
    [Designer] private ConfigurableJointMotion zMotion = ConfigurableJointMotion.Free;
    [Designer] private ConfigurableJointMotion angularXMotion = ConfigurableJointMotion.Free;
    [Designer] private ConfigurableJointMotion angularYMotion = ConfigurableJointMotion.Free;
    [Designer] private ConfigurableJointMotion angularZMotion = ConfigurableJointMotion.Free;

    [Designer] private SoftJointLimit linearLimit;
    [Designer] private SoftJointLimit lowAngularXLimit = new(float.NaN);
    [Designer] private SoftJointLimit highAngularXLimit;
    [Designer] private SoftJointLimit angularYLimit;
    [Designer] private SoftJointLimit angularZLimit;
    [Designer] private SoftJointLimitSpring linearLimitSpring;
    [Designer] private SoftJointLimitSpring angularXLimitSpring;
    [Designer] private SoftJointLimitSpring angularYZLimitSpring;

    [Designer] private JointDrive xDrive = JointDrive.Default;
    [Designer] private JointDrive yDrive = JointDrive.Default;
    [Designer] private JointDrive zDrive = JointDrive.Default;
    [Designer] private JointDrive angularXDrive = JointDrive.Default;
    [Designer] private JointDrive angularYZDrive = JointDrive.Default;
    [Designer] private Vector3 targetPosition;
    [Designer] private Vector3 targetVelocity;
    [Designer] private Quaternion targetRotation = Quaternion.Identity;
    [Designer] private Vector3 targetAngularVelocity;

    internal PhysicsWorld? world;
    internal bool wanted;
    internal bool queued;
    internal bool dirty = true;
    internal JointConstraintSet? built;

    public Rigidbody? ConnectedBody { get => connectedBody; set => Set(ref connectedBody, value); }

    /// <summary>The joint point in this object's local space.</summary>
    public Vector3 Anchor { get => anchor; set { PhysicsGuard.Finite(value, nameof(Anchor)); Set(ref anchor, value); } }

    public Vector3 Axis { get => axis; set => Set(ref axis, CheckAxis(value, nameof(Axis))); }

    public Vector3 SecondaryAxis { get => secondaryAxis; set => Set(ref secondaryAxis, CheckAxis(value, nameof(SecondaryAxis))); }

    /// <summary>The joint point in the connected body's local space (world space without a connected body).</summary>
    public Vector3 ConnectedAnchor
    {
        get => connectedAnchor;
        set { PhysicsGuard.Finite(value, nameof(ConnectedAnchor)); Set(ref connectedAnchor, value); }
    }

    /// <summary>When on, the connected anchor is worked out when the joint comes alive so the bodies keep their relative pose.</summary>
    public bool AutoConfigureConnectedAnchor { get => autoConfigureConnectedAnchor; set => Set(ref autoConfigureConnectedAnchor, value); }

    /// <summary>Whether the two joined bodies collide with each other.</summary>
    public bool EnableCollision { get => enableCollision; set => Set(ref enableCollision, value); }

    public ConfigurableJointMotion XMotion { get => xMotion; set => Set(ref xMotion, CheckMotion(value)); }
    public ConfigurableJointMotion YMotion { get => yMotion; set => Set(ref yMotion, CheckMotion(value)); }
    public ConfigurableJointMotion ZMotion { get => zMotion; set => Set(ref zMotion, CheckMotion(value)); }
    public ConfigurableJointMotion AngularXMotion { get => angularXMotion; set => Set(ref angularXMotion, CheckMotion(value)); }
    public ConfigurableJointMotion AngularYMotion { get => angularYMotion; set => Set(ref angularYMotion, CheckMotion(value)); }
    public ConfigurableJointMotion AngularZMotion { get => angularZMotion; set => Set(ref angularZMotion, CheckMotion(value)); }

    /// <summary>Largest distance between the anchors along limited linear axes.</summary>
    public SoftJointLimit LinearLimit { get => linearLimit; set => Set(ref linearLimit, CheckLimit(value, nameof(LinearLimit), 0f, float.MaxValue)); }

    /// <summary>Lowest twist in degrees; until set it is the mirror (negative) of <see cref="HighAngularXLimit"/>.</summary>
    public SoftJointLimit LowAngularXLimit
    {
        get => float.IsNaN(lowAngularXLimit.Limit) ? highAngularXLimit with { Limit = -highAngularXLimit.Limit } : lowAngularXLimit;
        set => Set(ref lowAngularXLimit, CheckLimit(value, nameof(LowAngularXLimit), -180f, 180f));
    }

    /// <summary>True while the low twist limit follows the high one.</summary>
    public bool LowAngularXLimitMirrorsHigh => float.IsNaN(lowAngularXLimit.Limit);

    /// <summary>Makes the low twist limit follow the high one again.</summary>
    public void MirrorLowAngularXLimit() => Set(ref lowAngularXLimit, new SoftJointLimit(float.NaN));

    public SoftJointLimit HighAngularXLimit { get => highAngularXLimit; set => Set(ref highAngularXLimit, CheckLimit(value, nameof(HighAngularXLimit), -180f, 180f)); }
    public SoftJointLimit AngularYLimit { get => angularYLimit; set => Set(ref angularYLimit, CheckLimit(value, nameof(AngularYLimit), 0f, 180f)); }
    public SoftJointLimit AngularZLimit { get => angularZLimit; set => Set(ref angularZLimit, CheckLimit(value, nameof(AngularZLimit), 0f, 180f)); }

    public SoftJointLimitSpring LinearLimitSpring { get => linearLimitSpring; set => Set(ref linearLimitSpring, CheckSpring(value, nameof(LinearLimitSpring))); }
    public SoftJointLimitSpring AngularXLimitSpring { get => angularXLimitSpring; set => Set(ref angularXLimitSpring, CheckSpring(value, nameof(AngularXLimitSpring))); }
    public SoftJointLimitSpring AngularYZLimitSpring { get => angularYZLimitSpring; set => Set(ref angularYZLimitSpring, CheckSpring(value, nameof(AngularYZLimitSpring))); }

    /// <summary>Drives along the joint's X, Y and Z axes; they act only on axes that are not locked.</summary>
    public JointDrive XDrive { get => xDrive; set => xDrive = CheckDrive(value, nameof(XDrive)); }
    public JointDrive YDrive { get => yDrive; set => yDrive = CheckDrive(value, nameof(YDrive)); }
    public JointDrive ZDrive { get => zDrive; set => zDrive = CheckDrive(value, nameof(ZDrive)); }

    /// <summary>Drive of the twist about X, and of the swing about Y and Z, towards <see cref="TargetRotation"/>.</summary>
    public JointDrive AngularXDrive { get => angularXDrive; set => angularXDrive = CheckDrive(value, nameof(AngularXDrive)); }
    public JointDrive AngularYZDrive { get => angularYZDrive; set => angularYZDrive = CheckDrive(value, nameof(AngularYZDrive)); }

    /// <summary>Target offset of the connected anchor from this anchor, in the joint frame.</summary>
    public Vector3 TargetPosition { get => targetPosition; set { PhysicsGuard.Finite(value, nameof(TargetPosition)); targetPosition = value; } }

    /// <summary>Target velocity of this body relative to the connected one, in the joint frame.</summary>
    public Vector3 TargetVelocity { get => targetVelocity; set { PhysicsGuard.Finite(value, nameof(TargetVelocity)); targetVelocity = value; } }

    /// <summary>Target rotation of this body relative to its rest pose, in the joint frame.</summary>
    public Quaternion TargetRotation
    {
        get => targetRotation;
        set { PhysicsGuard.Finite(value, nameof(TargetRotation)); targetRotation = Quaternion.Normalize(value); }
    }

    /// <summary>Target angular velocity of this body relative to the connected one, in the joint frame (radians per second).</summary>
    public Vector3 TargetAngularVelocity { get => targetAngularVelocity; set { PhysicsGuard.Finite(value, nameof(TargetAngularVelocity)); targetAngularVelocity = value; } }

    /// <summary>True once the joint holds its bodies (from the first fixed step after both bodies are in the world).</summary>
    public bool IsActive => built is not null;

    /// <summary>The body this joint sits on.</summary>
    public Rigidbody? Body => GetComponent<Rigidbody>();

    internal bool HasDrives => xDrive.IsActive || yDrive.IsActive || zDrive.IsActive || angularXDrive.IsActive || angularYZDrive.IsActive;

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        dirty = true;
        if (wanted) world?.Queue(this);
    }

    private static ConfigurableJointMotion CheckMotion(ConfigurableJointMotion m) =>
        Enum.IsDefined(m) ? m : throw new ArgumentOutOfRangeException(nameof(m), m, "A joint axis is Locked, Limited or Free.");

    private static Vector3 CheckAxis(Vector3 v, string name)
    {
        PhysicsGuard.Finite(v, name);
        if (v.LengthSquared() < 1e-12f) throw new ArgumentOutOfRangeException(name, v, $"{name} must not be the zero vector.");
        return v;
    }

    private static SoftJointLimit CheckLimit(SoftJointLimit l, string name, float min, float max)
    {
        if (float.IsNaN(l.Limit) && name == nameof(LowAngularXLimit)) return l;
        if (!(l.Limit >= min && l.Limit <= max)) throw new ArgumentOutOfRangeException(name, l.Limit, $"{name} must lie between {min} and {max}.");
        PhysicsGuard.Range01(l.Bounciness, name + ".Bounciness");
        PhysicsGuard.NonNegative(l.ContactDistance, name + ".ContactDistance");
        return l;
    }

    private static SoftJointLimitSpring CheckSpring(SoftJointLimitSpring s, string name)
    {
        PhysicsGuard.NonNegative(s.Spring, name + ".Spring");
        PhysicsGuard.NonNegative(s.Damper, name + ".Damper");
        return s;
    }

    private static JointDrive CheckDrive(JointDrive d, string name)
    {
        PhysicsGuard.NonNegative(d.PositionSpring, name + ".PositionSpring");
        PhysicsGuard.NonNegative(d.PositionDamper, name + ".PositionDamper");
        if (!(d.MaximumForce >= 0f)) throw new ArgumentOutOfRangeException(name, d.MaximumForce, $"{name}.MaximumForce must be at least zero.");
        return d;
    }

    /// <summary>Stores the connected anchor worked out when the joint came alive, without rebuilding.</summary>
    internal void SetAutoConnectedAnchor(Vector3 value) => connectedAnchor = value;

    void IEngineComponent.OnRegistered(Runtime runtime)
    {
        world = PhysicsWorld.For(runtime);
        world.Register(this);
    }

    void IEngineComponent.OnUnregistered(Runtime runtime) => world?.Unregister(this);
}
