namespace Engine.Physics;

/// <summary>A spring and damper driving a joint axis towards its target, up to <see cref="MaximumForce"/>.</summary>
public record struct JointDrive(float PositionSpring, float PositionDamper, float MaximumForce)
{
    /// <summary>No spring, no damper, no force limit: the drive does nothing until given a spring or damper.</summary>
    public static JointDrive Default => new(0f, 0f, float.MaxValue);

    internal readonly bool IsActive => MaximumForce > 0f && (PositionSpring > 0f || PositionDamper > 0f);
}
