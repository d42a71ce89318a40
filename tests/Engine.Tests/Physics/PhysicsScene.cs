using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>Small scenes for the physics tests: a track box, loose bodies and jointed chains like the cable.</summary>
internal static class PhysicsScene
{
    public const float Spacing = 1.2f;

    /// <summary>A static box whose top face is at <paramref name="topY"/>.</summary>
    public static BoxCollider Ground(float topY = 0f, Vector3? size = null, string name = "Ground")
    {
        var s = size ?? new Vector3(40f, 1f, 200f);
        var obj = new SceneObject(name);
        obj.Transform.Position = new Vector3(0f, topY - s.Y / 2f, 0f);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = s;
        return box;
    }

    public static Rigidbody Sphere(Vector3 position, float radius = 0.5f, string name = "Ball")
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        var rb = obj.AddComponent<Rigidbody>();
        obj.AddComponent<SphereCollider>().Radius = radius;
        return rb;
    }

    /// <summary>
    /// A cable-like chain: segments 1.2 apart along −Z from <paramref name="head"/>, each joined to the next the
    /// way the game's cable joins them (linear locked, angular limited to 60°, auto-configured anchor).
    /// </summary>
    public static List<Rigidbody> Chain(int count, Vector3 head, bool capsules = false, float drag = 1f)
    {
        var root = new SceneObject("Cable");
        var segments = new List<Rigidbody>();
        for (int i = 0; i < count; i++)
        {
            var obj = new SceneObject("Segment" + i, root.Transform) { Tag = "CableSegment" };
            obj.Transform.LocalPosition = head - new Vector3(0f, 0f, Spacing * i);
            var rb = obj.AddComponent<Rigidbody>();
            rb.Drag = drag;
            if (capsules)
            {
                var capsule = obj.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.45f;
                capsule.Height = 1.1f;
                capsule.Direction = CapsuleDirection.Z;
            }
            else
            {
                obj.AddComponent<SphereCollider>().Radius = 0.5f;
            }
            segments.Add(rb);
        }
        for (int i = 0; i + 1 < count; i++) AddCableJoint(segments[i], segments[i + 1]);
        return segments;
    }

    public static ConfigurableJoint AddCableJoint(Rigidbody segment, Rigidbody next)
    {
        var joint = segment.SceneObject.AddComponent<ConfigurableJoint>();
        joint.XMotion = ConfigurableJointMotion.Locked;
        joint.YMotion = ConfigurableJointMotion.Locked;
        joint.ZMotion = ConfigurableJointMotion.Locked;
        joint.AngularXMotion = ConfigurableJointMotion.Limited;
        joint.AngularYMotion = ConfigurableJointMotion.Limited;
        joint.AngularZMotion = ConfigurableJointMotion.Limited;
        joint.AutoConfigureConnectedAnchor = true;
        joint.YDrive = new JointDrive(0f, 20f, 0f);
        joint.ZDrive = new JointDrive(0f, 20f, 0f);
        joint.HighAngularXLimit = new SoftJointLimit(60f, 0f, 0f);
        joint.AngularYLimit = new SoftJointLimit(60f, 0f, 0f);
        joint.AngularZLimit = new SoftJointLimit(60f, 0f, 0f);
        joint.AngularXLimitSpring = new SoftJointLimitSpring(0f, 10f);
        joint.ConnectedBody = next;
        return joint;
    }

    /// <summary>
    /// Twist about the joint's X axis and the angle between the two X axes, in degrees, of <paramref name="b"/>
    /// relative to <paramref name="a"/>. The twist is the smaller of the two swing-twist orders.
    /// </summary>
    public static (float Twist, float Swing) TwistSwing(Quaternion a, Quaternion b)
    {
        var rel = Quaternion.Normalize(Quaternion.Inverse(a) * b);
        var inv = Quaternion.Inverse(rel);
        float twistAfter = Degrees(Quaternion.Normalize(new Quaternion(rel.X, 0f, 0f, rel.W)));
        float twistBefore = Degrees(Quaternion.Normalize(new Quaternion(inv.X, 0f, 0f, inv.W)));
        var xa = Vector3.Transform(Vector3.UnitX, a);
        var xb = Vector3.Transform(Vector3.UnitX, b);
        float swing = MathF.Acos(Math.Clamp(Vector3.Dot(xa, xb), -1f, 1f)) * 180f / MathF.PI;
        return (MathF.Min(twistAfter, twistBefore), swing);
    }


    private static float Degrees(Quaternion q) => 2f * MathF.Acos(Math.Clamp(MathF.Abs(q.W), 0f, 1f)) * 180f / MathF.PI;
}
