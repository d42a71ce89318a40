/*
 * Translates a ConfigurableJoint's settings into Jitter2 constraints between two bodies and
 * removes them again. Build is the way to get an instance: it reads the current body poses, works
 * out the joint frame and both anchors in world space, then lets BuildLinear and BuildAngular
 * create the constraints those settings call for. Each constraint goes through Add into one list,
 * which Destroy later empties. The poses at the time of Build become the rest pose, so the bodies
 * must already be placed when it is called.
 */
using System.Numerics;
using Engine.Core;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// The Jitter2 constraints standing for one configurable joint: a ball socket (or point-on-line /
/// point-on-plane / distance limit) for the linear axes, a twist limit for angular X and a cone for
/// angular Y and Z, or one fixed-angle constraint when every angular axis is locked.
/// </summary>
internal sealed class JointConstraintSet
{
    // Stiff enough that a 60-body chain keeps its spacing, soft enough that it rests without buzzing.
    internal const float LinearSoftness = 1e-5f;
    internal const float LinearBias = 0.2f;
    /// <summary>
    /// The angular values, like the linear ones, apply when a limit has no spring, and the softness
    /// is also the floor for a limit that has one.
    /// </summary>
    internal const float AngularLimitSoftness = 1e-4f;
    internal const float AngularLimitBias = 0.3f;
    /// <summary>
    /// Keeps limits short of the half turn, where an angle and its negative describe the same
    /// rotation.
    /// </summary>
    private const float MaxAngleDegrees = 179f;
    /// <summary>
    /// A locked swing axis beside an unlocked angular axis gets this small cone instead of a
    /// zero-width one.
    /// </summary>
    private const float MinSwingDegrees = 0.25f;

    private readonly List<Constraint> constraints = new(3);

    public JRigidBody BodyA { get; }
    public JRigidBody BodyB { get; }
    public Rigidbody Owner { get; }
    public Rigidbody? Connected { get; }

    /// <summary>Joint frame in body A's local space (X twist axis, Y, Z).</summary>
    public Quaternion FrameInA { get; }

    /// <summary>Rest rotation of body B relative to body A.</summary>
    public Quaternion RestRelative { get; }

    public Vector3 LocalAnchorA { get; }
    public Vector3 LocalAnchorB { get; }

    private JointConstraintSet(Rigidbody owner, Rigidbody? connected, JRigidBody a, JRigidBody b, Quaternion frame, Quaternion rest, Vector3 anchorA, Vector3 anchorB)
    {
        Owner = owner;
        Connected = connected;
        BodyA = a;
        BodyB = b;
        FrameInA = frame;
        RestRelative = rest;
        LocalAnchorA = anchorA;
        LocalAnchorB = anchorB;
    }

    public static JointConstraintSet Build(World world, ConfigurableJoint joint, Rigidbody own, Rigidbody? connected, float substepDt)
    {
        // The owner's body must exist before the call. Without a connected body the joint is tied
        // to the world's NullBody.
        var a = own.body!;
        var b = connected?.body ?? world.NullBody;
        var rotA = a.Orientation.ToNumerics();
        var rotB = b.Orientation.ToNumerics();
        var posA = a.Position.ToNumerics();
        var posB = b.Position.ToNumerics();

        var frame = JointFrame(joint.Axis, joint.SecondaryAxis);
        // The right-hand factor applies first: the frame turns the unit axes into the body's local
        // space, then the body's rotation takes them to world space.
        var worldFrame = rotA * frame;
        var wx = Vector3.Transform(Vector3.UnitX, worldFrame);
        var wy = Vector3.Transform(Vector3.UnitY, worldFrame);
        var wz = Vector3.Transform(Vector3.UnitZ, worldFrame);

        var anchorWorld = joint.Transform.TransformPoint(joint.Anchor);
        Vector3 connectedWorld;
        if (joint.AutoConfigureConnectedAnchor)
        {
            // Both anchors start at the same point, so the joint begins with no error to correct.
            connectedWorld = anchorWorld;
            joint.SetAutoConnectedAnchor(connected is null ? anchorWorld : connected.Transform.InverseTransformPoint(anchorWorld));
        }
        else
        {
            connectedWorld = connected is null ? joint.ConnectedAnchor : connected.Transform.TransformPoint(joint.ConnectedAnchor);
        }

        // The rest rotation is B seen from A: with A at 90 and B at 120 degrees about one axis it
        // is 30. Anchors are made local by removing position and then rotation, so a world anchor
        // (2,1,0) on an unrotated body at (2,0,0) becomes (0,1,0).
        var set = new JointConstraintSet(own, connected, a, b, frame, Quaternion.Normalize(Quaternion.Inverse(rotA) * rotB),
            Vector3.Transform(anchorWorld - posA, Quaternion.Inverse(rotA)),
            Vector3.Transform(connectedWorld - posB, Quaternion.Inverse(rotB)));
        set.BuildLinear(world, joint, anchorWorld, connectedWorld, wx, wy, wz, substepDt);
        set.BuildAngular(world, joint, wx, wz, substepDt);
        return set;
    }

    /// <summary>
    /// The number of locked axes picks the constraint: three give a socket, two a line, one a plane
    /// and none no lock at all. Limited axes become the range of the line, or a separate distance
    /// limit in the last two cases.
    /// </summary>
    private void BuildLinear(World world, ConfigurableJoint joint, Vector3 anchor, Vector3 connected, Vector3 wx, Vector3 wy, Vector3 wz, float dt)
    {
        Span<ConfigurableJointMotion> motion = [joint.XMotion, joint.YMotion, joint.ZMotion];
        Span<Vector3> axes = [wx, wy, wz];
        int locked = 0, limited = 0;
        foreach (var m in motion)
        {
            if (m == ConfigurableJointMotion.Locked) locked++;
            else if (m == ConfigurableJointMotion.Limited) limited++;
        }
        float limit = joint.LinearLimit.Limit;
        // The spring softens the limits only; locked directions keep the fixed constants below.
        var (softness, bias) = Softness(joint.LinearLimitSpring, dt, LinearSoftness, LinearBias);

        if (locked == 3)
        {
            var socket = Add(world.CreateConstraint<BallSocket>(BodyA, BodyB));
            socket.Initialize(anchor.ToJ());
            // Initialize takes a single point for both bodies, so the second anchor is replaced
            // when the two lie more than 1e-6 apart, and the socket then pulls them together.
            if (Vector3.DistanceSquared(anchor, connected) > 1e-12f) socket.Anchor2 = connected.ToJ();
            socket.Softness = LinearSoftness;
            socket.Bias = LinearBias;
        }
        else if (locked == 2)
        {
            int free = 0;
            // With two axes locked exactly one is left, and its index gives the direction of the
            // line.
            for (int i = 0; i < 3; i++) if (motion[i] != ConfigurableJointMotion.Locked) free = i;
            var line = Add(world.CreateConstraint<PointOnLine>(BodyA, BodyB));
            // A limit of 0.5 lets the anchor slide from -0.5 to 0.5 along the line, while a free
            // axis gets the full range.
            var range = motion[free] == ConfigurableJointMotion.Limited ? Jitter2.Dynamics.Constraints.LinearLimit.FromMinMax(-limit, limit) : Jitter2.Dynamics.Constraints.LinearLimit.Full;
            line.Initialize(axes[free].ToJ(), anchor.ToJ(), connected.ToJ(), range);
            line.Softness = LinearSoftness;
            line.Bias = LinearBias;
            line.LimitSoftness = softness;
            line.LimitBias = bias;
        }
        else
        {
            if (locked == 1)
            {
                int normal = 0;
                for (int i = 0; i < 3; i++) if (motion[i] == ConfigurableJointMotion.Locked) normal = i;
                var plane = Add(world.CreateConstraint<PointOnPlane>(BodyA, BodyB));
                // The locked axis is the plane's normal, which leaves movement along the other two
                // axes open.
                plane.Initialize(axes[normal].ToJ(), anchor.ToJ(), connected.ToJ());
                plane.Softness = LinearSoftness;
                plane.Bias = LinearBias;
            }
            if (limited > 0)
            {
                // Can stand beside the plane: one locked and two limited axes with a limit of 0.5
                // keep the anchors within a disc of radius 0.5, and three limited axes within a
                // ball.
                var distance = Add(world.CreateConstraint<DistanceLimit>(BodyA, BodyB));
                distance.Initialize(anchor.ToJ(), connected.ToJ(), Jitter2.Dynamics.Constraints.LinearLimit.FromMinMax(0f, limit));
                distance.Softness = softness;
                distance.Bias = bias;
            }
        }
    }

    private void BuildAngular(World world, ConfigurableJoint joint, Vector3 wx, Vector3 wz, float dt)
    {
        var mx = joint.AngularXMotion;
        var my = joint.AngularYMotion;
        var mz = joint.AngularZMotion;
        if (mx == ConfigurableJointMotion.Locked && my == ConfigurableJointMotion.Locked && mz == ConfigurableJointMotion.Locked)
        {
            // One constraint holds the present relative rotation, so the method returns before
            // adding a twist or a cone that would repeat it.
            var fixedAngle = Add(world.CreateConstraint<FixedAngle>(BodyA, BodyB));
            fixedAngle.Initialize();
            return;
        }

        if (mx != ConfigurableJointMotion.Free)
        {
            var twist = Add(world.CreateConstraint<TwistAngle>(BodyA, BodyB));
            if (mx == ConfigurableJointMotion.Locked)
            {
                twist.Initialize(wx.ToJ(), wx.ToJ());
            }
            else
            {
                // Limits of -20 and 45 become the range -45 to 20 after the sign flip. Taking the
                // larger and smaller value keeps the range ordered even if low was set above high.
                float low = Math.Clamp(joint.LowAngularXLimit.Limit, -MaxAngleDegrees, MaxAngleDegrees);
                float high = Math.Clamp(joint.HighAngularXLimit.Limit, -MaxAngleDegrees, MaxAngleDegrees);
                // The twist is measured as this body turning relative to the connected one, hence the sign flip.
                twist.Initialize(wx.ToJ(), wx.ToJ(), AngularLimit.FromDegree(-MathF.Max(low, high), -MathF.Min(low, high)));
            }
            (twist.Softness, twist.Bias) = Softness(joint.AngularXLimitSpring, dt, AngularLimitSoftness, AngularLimitBias);
        }

        if (my == ConfigurableJointMotion.Free && mz == ConfigurableJointMotion.Free) return;
        // A free axis paired with a restricted one still needs an angle for the cone, which
        // SwingLimit supplies as 179 degrees.
        float swingY = SwingLimit(my, joint.AngularYLimit.Limit);
        float swingZ = SwingLimit(mz, joint.AngularZLimit.Limit);
        var (softness, bias) = Softness(joint.AngularYZLimitSpring, dt, AngularLimitSoftness, AngularLimitBias);
        // Swings within a thousandth of a degree share a round cone. Y locked and Z limited to 30
        // gives 0.25 and 30, which takes the elliptical one.
        if (MathF.Abs(swingY - swingZ) < 1e-3f)
        {
            var cone = Add(world.CreateConstraint<ConeLimit>(BodyA, BodyB));
            cone.Initialize(wx.ToJ(), AngularLimit.FromDegree(0f, swingY));
            cone.Softness = softness;
            cone.Bias = bias;
        }
        else
        {
            // Turning about Y tips the X axis towards Z, so the Y limit lies along the Z direction.
            var cone = Add(world.CreateConstraint<EllipticalConeLimit>(BodyA, BodyB));
            cone.Initialize(wx.ToJ(), wz.ToJ(), AngularLimit.FromDegree(0f, swingY), AngularLimit.FromDegree(0f, swingZ));
            cone.Softness = softness;
            cone.Bias = bias;
        }
    }

    /// <summary>
    /// Gives a half-angle in degrees, kept from 0.25 to 179, so a limit of 0 becomes 0.25 and 180
    /// becomes 179.
    /// </summary>
    private static float SwingLimit(ConfigurableJointMotion motion, float limit) => motion switch
    {
        ConfigurableJointMotion.Free => MaxAngleDegrees,
        ConfigurableJointMotion.Locked => MinSwingDegrees,
        _ => Math.Clamp(limit, MinSwingDegrees, MaxAngleDegrees),
    };

    /// <summary>
    /// Softness and bias for a limit: hard by default, or the soft-constraint form of a spring k and damper c
    /// (softness 1/(h·k + c), bias h·k/(h·k + c) for the substep h).
    /// </summary>
    private static (float Softness, float Bias) Softness(SoftJointLimitSpring spring, float h, float hardSoftness, float hardBias)
    {
        // A damper without a spring has no effect. This return also keeps a zero spring and zero
        // damper from dividing by zero below.
        if (spring.Spring <= 0f) return (hardSoftness, hardBias);
        float hk = h * spring.Spring;
        float denominator = hk + spring.Damper;
        // With h = 0.005, k = 1000 and c = 5, hk is 5 and the denominator 10, giving softness 0.1
        // and bias 0.5. A very stiff spring is held at the hard softness, so it never gets harder
        // than the default.
        return (MathF.Max(1f / denominator, hardSoftness), Math.Clamp(hk / denominator, 0f, 1f));
    }

    /// <summary>The joint frame as a rotation: X along <paramref name="axis"/>, Y along the secondary axis made perpendicular.</summary>
    internal static Quaternion JointFrame(Vector3 axis, Vector3 secondary)
    {
        var x = Vector3.Normalize(axis);
        // Removes the part of the secondary axis that lies along X: for X (1,0,0) and secondary
        // (1,1,0), (0,1,0) is left.
        var y = secondary - Vector3.Dot(secondary, x) * x;
        if (y.LengthSquared() < 1e-10f)
        {
            // Parallel axes leave nothing to normalize, so a world axis is used instead. Z
            // replaces Y when X is close to Y, since Y would be nearly parallel too.
            y = MathF.Abs(x.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitZ;
            y -= Vector3.Dot(y, x) * x;
        }
        y = Vector3.Normalize(y);
        var z = Vector3.Cross(x, y);
        // System.Numerics transforms row vectors, so the axes go in as rows; as columns they would
        // give the inverse rotation.
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    private T Add<T>(T constraint) where T : Constraint
    {
        // Destroy sees just this list, so a constraint created without passing through here would
        // stay in the world.
        constraints.Add(constraint);
        return constraint;
    }

    /// <summary>Removes the constraints that are still in the world (a removed body takes its constraints with it).</summary>
    public void Destroy(World world)
    {
        foreach (var c in constraints)
            if (c.IsValid) world.Remove(c);
        // Emptying the list makes a second call harmless.
        constraints.Clear();
    }
}
