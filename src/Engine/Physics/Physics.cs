using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>Global physics settings of the current run.</summary>
public static class Physics
{
    /// <summary>World gravity; settable at any time (the steering switches it every step).</summary>
    public static Vector3 Gravity
    {
        get => PhysicsWorld.For(Runtime.Current).Gravity;
        set => PhysicsWorld.For(Runtime.Current).Gravity = value;
    }
}
