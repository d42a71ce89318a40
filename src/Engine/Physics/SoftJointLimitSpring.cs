namespace Engine.Physics;

/// <summary>Makes a joint limit springy; a spring of 0 keeps the limit hard.</summary>
public record struct SoftJointLimitSpring(float Spring, float Damper);
