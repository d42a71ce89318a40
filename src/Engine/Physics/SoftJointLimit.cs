namespace Engine.Physics;

/// <summary>A joint limit: <see cref="Limit"/> is in degrees for angular axes and in units for the linear limit.</summary>
public record struct SoftJointLimit(float Limit, float Bounciness, float ContactDistance)
{
    public SoftJointLimit(float limit) : this(limit, 0f, 0f) { }
}
