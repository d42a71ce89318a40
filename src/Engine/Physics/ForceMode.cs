namespace Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, spread over the next fixed step (scaled by mass and step time).</summary>
    Force,
    /// <summary>An acceleration, spread over the next fixed step (ignores mass).</summary>
    Acceleration,
    /// <summary>An impulse applied at once (scaled by mass).</summary>
    Impulse,
    /// <summary>A velocity change applied at once (ignores mass).</summary>
    VelocityChange,
}
