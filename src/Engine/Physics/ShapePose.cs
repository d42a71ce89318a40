using System.Numerics;

namespace Engine.Physics;

/// <summary>Where a collider sits in its body's frame, and its world scale.</summary>
internal readonly record struct ShapePose(Vector3 Position, Quaternion Rotation, Vector3 Scale, bool OnBodyObject)
{
    /// <summary>True when the collider can use a bare primitive at the body origin.</summary>
    public bool IsIdentity(Vector3 offset, Quaternion localRotation) =>
        OnBodyObject
        && (Position + Vector3.Transform(offset, Rotation)).LengthSquared() < 1e-12f
        && MathF.Abs(Quaternion.Dot(Rotation * localRotation, Quaternion.Identity)) > 1f - 1e-7f;
}
