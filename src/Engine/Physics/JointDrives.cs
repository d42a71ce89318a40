/*
 * Turns the spring and damper settings of a joint into velocity changes on its two bodies. Apply
 * measures angle, offset and relative speed in the joint frame, Drive turns the error on one axis
 * into a velocity change, and ApplyAngular or ApplyLinear hands the matching impulse to both
 * bodies with opposite signs. No state is kept here: the result is written straight into the
 * velocities of the bodies, so it must run before the solver step that is meant to see it.
 */
using System.Numerics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// Spring-damper drives of a configurable joint, applied as velocity changes before the solver. The
/// spring is integrated implicitly (Δv = (k·x − c·v)·dt / (m + c·dt + k·dt²)), so stiff drives stay stable.
/// </summary>
internal static class JointDrives
{
    public static void Apply(ConfigurableJoint joint, JointConstraintSet set, float dt)
    {
        var a = set.BodyA;
        var b = set.BodyB;
        var rotA = a.Orientation.ToNumerics();
        var frame = rotA * set.FrameInA;
        var toJoint = Quaternion.Inverse(frame);

        if (joint.AngularXDrive.IsActive || joint.AngularYZDrive.IsActive)
        {
            // Deviation of this body from its rest pose relative to the connected body, in the joint frame.
            var rotB = b.Orientation.ToNumerics();
            // RestRelative is B's rotation as seen from A at rest, so restA is the rotation A
            // would have now had it followed B rigidly. With A exactly there, the terms of the
            // deviation cancel to identity.
            var restA = rotB * Quaternion.Inverse(set.RestRelative);
            var deviation = Quaternion.Normalize(toJoint * Quaternion.Inverse(restA) * rotA * frame);
            var error = Quaternion.Normalize(joint.TargetRotation * Quaternion.Inverse(deviation));
            // The error runs from the present pose to the target, so it goes into Drive unnegated.
            // The linear offset below runs from target to present and therefore changes sign.
            var angle = RotationVector(error);
            var relative = Vector3.Transform((a.AngularVelocity - b.AngularVelocity).ToNumerics(), toJoint) - joint.TargetAngularVelocity;
            float inertia = EffectiveAngularMass(a, b);
            var dw = new Vector3(
                Drive(joint.AngularXDrive, angle.X, relative.X, inertia, dt),
                Drive(joint.AngularYZDrive, angle.Y, relative.Y, inertia, dt),
                Drive(joint.AngularYZDrive, angle.Z, relative.Z, inertia, dt));
            // Drive returns a velocity change; times the effective inertia it is an impulse again,
            // which ApplyAngular spreads by each body's own inertia.
            if (dw != Vector3.Zero) ApplyAngular(a, b, Vector3.Transform(dw, frame) * inertia);
        }

        if (joint.XDrive.IsActive || joint.YDrive.IsActive || joint.ZDrive.IsActive)
        {
            var anchorA = a.Position.ToNumerics() + Vector3.Transform(set.LocalAnchorA, rotA);
            var anchorB = b.Position.ToNumerics() + Vector3.Transform(set.LocalAnchorB, b.Orientation.ToNumerics());
            var offset = Vector3.Transform(anchorA - anchorB, toJoint) - joint.TargetPosition;
            var relative = Vector3.Transform((a.Velocity - b.Velocity).ToNumerics(), toJoint) - joint.TargetVelocity;
            float mass = EffectiveLinearMass(a, b);
            // A locked axis gets no drive even when one is set.
            var dv = new Vector3(
                joint.XMotion == ConfigurableJointMotion.Locked ? 0f : Drive(joint.XDrive, -offset.X, relative.X, mass, dt),
                joint.YMotion == ConfigurableJointMotion.Locked ? 0f : Drive(joint.YDrive, -offset.Y, relative.Y, mass, dt),
                joint.ZMotion == ConfigurableJointMotion.Locked ? 0f : Drive(joint.ZDrive, -offset.Z, relative.Z, mass, dt));
            if (dv != Vector3.Zero) ApplyLinear(a, b, Vector3.Transform(dv, frame) * mass);
        }
    }

    /// <summary>Velocity change along one axis for an error <paramref name="x"/> and relative speed <paramref name="v"/>.</summary>
    private static float Drive(JointDrive drive, float x, float v, float mass, float dt)
    {
        // The effective mass is zero when neither body is dynamic; leaving here avoids dividing by
        // it below.
        if (!drive.IsActive || mass <= 0f) return 0f;
        float k = drive.PositionSpring, c = drive.PositionDamper;
        // With k = 100, c = 10, x = 0.1, v = 0, mass 1 and dt = 0.02 this gives 0.2 / 1.24 =
        // 0.161. A MaximumForce of 5 would then clamp it to 5 * 0.02 = 0.1.
        float impulse = (k * x - c * v) * dt * mass / (mass + c * dt + k * dt * dt);
        float limit = drive.MaximumForce * dt;
        impulse = Math.Clamp(impulse, -limit, limit);
        return impulse / mass;
    }

    private static Vector3 RotationVector(Quaternion q)
    {
        // q and -q are the same rotation; the one with W at or above zero describes the shorter
        // way round, at most half a turn.
        if (q.W < 0f) q = -q;
        var v = new Vector3(q.X, q.Y, q.Z);
        float s = v.Length();
        // For tiny angles the sine of the half angle equals the half angle, so 2v is the answer
        // without dividing by a length near zero.
        if (s < 1e-7f) return 2f * v;
        return v / s * (2f * MathF.Atan2(s, q.W));
    }

    private static float EffectiveLinearMass(JRigidBody a, JRigidBody b)
    {
        // Inverse masses add up: two bodies of mass 2 give 1 / (0.5 + 0.5) = 1, while mass 2
        // against a static body stays 2.
        float inverse = InverseMass(a) + InverseMass(b);
        return inverse > 0f ? 1f / inverse : 0f;
    }

    private static float InverseMass(JRigidBody body) =>
        body.MotionType == Jitter2.Dynamics.MotionType.Dynamic ? 1f / body.Mass : 0f;

    private static float EffectiveAngularMass(JRigidBody a, JRigidBody b)
    {
        float inverse = InverseInertia(a) + InverseInertia(b);
        return inverse > 0f ? 1f / inverse : 0f;
    }

    /// <summary>
    /// The mean of the three diagonal entries stands in for the whole tensor. The trace does not
    /// change with rotation, so the value holds in the joint frame too.
    /// </summary>
    private static float InverseInertia(JRigidBody body) =>
        body.MotionType == Jitter2.Dynamics.MotionType.Dynamic ? body.Data.InverseInertiaWorld.Trace() / 3f : 0f;

    /// <summary>
    /// Equal and opposite shares keep the total momentum of two dynamic bodies; a static or
    /// kinematic body is left untouched.
    /// </summary>
    private static void ApplyLinear(JRigidBody a, JRigidBody b, Vector3 impulse)
    {
        if (a.MotionType == Jitter2.Dynamics.MotionType.Dynamic) a.Velocity += (impulse / a.Mass).ToJ();
        if (b.MotionType == Jitter2.Dynamics.MotionType.Dynamic) b.Velocity -= (impulse / b.Mass).ToJ();
    }

    private static void ApplyAngular(JRigidBody a, JRigidBody b, Vector3 impulse)
    {
        var j = impulse.ToJ();
        if (a.MotionType == Jitter2.Dynamics.MotionType.Dynamic) a.AngularVelocity += JVector.Transform(j, a.Data.InverseInertiaWorld);
        if (b.MotionType == Jitter2.Dynamics.MotionType.Dynamic) b.AngularVelocity -= JVector.Transform(j, b.Data.InverseInertiaWorld);
    }
}
