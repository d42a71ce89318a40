using System.Numerics;
using Engine.Physics;
using Packages.Splines;

namespace _Drenvik_.Scripts.Game.CableManagement;

/// <summary>
/// One link of a cable: its body, its spline node and whether it touches ground. Also knows how to
/// copy itself onto the end of the chain.
/// </summary>
public sealed class CableSegment : Component, ICollisionEnterHandler, ICollisionStayHandler, ICollisionExitHandler, IFixedUpdate
{
    /// <summary>Distance between neighbouring segments along the cable root's −Z.</summary>
    public const float Spacing = 1.2f;

    /// <summary>Linear drag of the tail (it trails) and of every segment with another behind it.</summary>
    public const float TailDrag = 3f;
    public const float InnerDrag = 1f;

    /// <summary>
    /// Physics steps an ended ground contact may take to come back before the flag drops. A body sliding
    /// along the ground has its contact rebuilt now and then (it ends for one step and begins again);
    /// without this grace the whole cable would lose its footing every few steps while it crawls.
    /// </summary>
    public const int GroundReleaseSteps = 2;

    private bool isGrounded;
    private int groundReleaseCountdown;
    private Rigidbody rigidBody = null!;
    private SplineNode splineNode = null!;
    private Cable? cable;
    private Transform segmentTransform = null!;
    private Vector3 segmentLocalPosition;

    public bool IsGrounded => isGrounded;
    public Rigidbody RigidBody => rigidBody;
    public SplineNode SplineNode => splineNode;

    /// <summary>The cable this segment belongs to; null for the segments of a piece cut off a cable.</summary>
    public Cable? Cable => cable is { IsAlive: true } ? cable : null;

    public Vector3 SegmentLocalPosition => segmentLocalPosition;

    protected override void Awake()
    {
        rigidBody = GetComponent<Rigidbody>() ?? throw new InvalidOperationException($"The cable segment '{SceneObject.Name}' needs a Rigidbody.");
        splineNode = GetComponent<SplineNode>() ?? throw new InvalidOperationException($"The cable segment '{SceneObject.Name}' needs a SplineNode.");
        segmentTransform = Transform;
        segmentLocalPosition = segmentTransform.LocalPosition;
        cable = segmentTransform.Parent?.SceneObject.GetComponent<Cable>();
    }

    /// <summary>A velocity change, applied at once whatever the mass.</summary>
    public void AddMovementForce(Vector3 force) => rigidBody.AddForce(force, ForceMode.VelocityChange);

    /// <summary>Pulls this segment towards <paramref name="destination"/>, but only while it touches ground.</summary>
    public void AddMovementForceTowards(CableSegment destination, float force)
    {
        if (!isGrounded) return;
        AddMovementForce(DirectionTo(destination.segmentTransform.Position) * force);
    }

    public Vector3 DirectionTo(Vector3 destination)
    {
        var d = destination - segmentTransform.Position;
        float length = d.Length();
        return length > 1e-6f ? d / length : Vector3.Zero;
    }

    /// <summary>Per axis: X and Z within ±m, Y within −1.25·m … m, so a falling segment may fall a little faster.</summary>
    public void ClampVelocity(float maxVelocity)
    {
        var v = rigidBody.Velocity;
        var clamped = new Vector3(
            Math.Clamp(v.X, -maxVelocity, maxVelocity),
            Math.Clamp(v.Y, -1.25f * maxVelocity, maxVelocity),
            Math.Clamp(v.Z, -maxVelocity, maxVelocity));
        if (clamped != v) rigidBody.Velocity = clamped;
    }

    /// <summary>Asks the cable to split here (a blade touched this segment); a cut-off piece ignores it.</summary>
    public void SplitCable() => Cable?.Split(this);

    /// <summary>Side walls, the cable's own parts and other cables' segments never count as ground.</summary>
    public static bool CollidedWithIgnorableCollider(Collision collision)
    {
        var tag = collision.Tag;
        return tag == CableTags.SideBorder || tag == CableTags.CableSegment || tag == CableTags.PlugHead || tag == CableTags.LightBulb;
    }

    public void OnCollisionEnter(Collision collision) => OnCollisionStay(collision);

    public void OnCollisionStay(Collision collision)
    {
        if (CollidedWithIgnorableCollider(collision)) return;
        isGrounded = true;
        groundReleaseCountdown = 0;
    }

    public void FixedUpdate()
    {
        if (groundReleaseCountdown > 0 && --groundReleaseCountdown == 0) isGrounded = false;
    }

    public void OnCollisionExit(Collision collision)
    {
        if (!CollidedWithIgnorableCollider(collision)) groundReleaseCountdown = GroundReleaseSteps;
    }

    /// <summary>Moves the captured local position one spacing back and stands the segment there, unrotated.</summary>
    public void InitializeTransform()
    {
        segmentLocalPosition.Z -= Spacing;
        segmentTransform.LocalPosition = segmentLocalPosition;
        segmentTransform.LocalRotation = Quaternion.Identity;
    }

    public void TryDestroyFirstChild()
    {
        for (int i = 0; i < segmentTransform.ChildCount; i++)
        {
            // Children destroyed earlier this frame are still listed until the frame ends.
            var child = segmentTransform.GetChild(i);
            if (!child.IsAlive) continue;
            SceneObject.Destroy(child.SceneObject);
            return;
        }
    }

    /// <summary>A copy of this segment's object (with its children) under <paramref name="parent"/>, keeping the local pose values.</summary>
    public CableSegment Clone(Transform parent)
    {
        var copy = SceneObject.Instantiate(SceneObject, parent, worldPositionStays: false);
        return copy.GetComponent<CableSegment>()!;
    }

    /// <summary>Joins this new segment behind <paramref name="anchor"/>, the old tail.</summary>
    public void AttacheTo(CableSegment anchor)
    {
        TryDestroyFirstChild();
        InitializeTransform();
        rigidBody.Drag = TailDrag;
        anchor.AddJoint(rigidBody);
        anchor.rigidBody.Drag = InnerDrag;
    }

    /// <summary>Adds the cable's joint to <paramref name="connectedBody"/>: no stretch, bends limited to 60°.</summary>
    public ConfigurableJoint AddJoint(Rigidbody connectedBody)
    {
        var joint = SceneObject.AddComponent<ConfigurableJoint>();
        joint.XMotion = ConfigurableJointMotion.Locked;
        joint.YMotion = ConfigurableJointMotion.Locked;
        joint.ZMotion = ConfigurableJointMotion.Locked;
        joint.AngularXMotion = ConfigurableJointMotion.Limited;
        joint.AngularYMotion = ConfigurableJointMotion.Limited;
        joint.AngularZMotion = ConfigurableJointMotion.Limited;
        joint.AutoConfigureConnectedAnchor = true;
        var drive = new JointDrive(0f, 20f, 0f);
        joint.YDrive = drive;
        joint.ZDrive = drive;
        joint.HighAngularXLimit = new SoftJointLimit(60f, 0f, 0f);
        joint.AngularYLimit = new SoftJointLimit(60f, 0f, 0f);
        joint.AngularZLimit = new SoftJointLimit(60f, 0f, 0f);
        joint.AngularXLimitSpring = new SoftJointLimitSpring(0f, 10f);
        joint.ConnectedBody = connectedBody;
        return joint;
    }
}
