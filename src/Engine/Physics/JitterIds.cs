using System.Runtime.CompilerServices;
using Jitter2;

namespace Engine.Physics;

/// <summary>
/// Jitter2 numbers every body, shape and constraint from one process-wide counter, and the order in
/// which it meets pairs and solves contacts follows those numbers. A world would then play out
/// differently after any other world had made bodies. Each <see cref="PhysicsWorld"/> keeps a counter
/// of its own and lends it to Jitter2 only while it works, so its numbers depend on nothing but itself.
/// </summary>
internal sealed class JitterIds
{
    [UnsafeAccessor(UnsafeAccessorKind.StaticField, Name = "_idCounter")]
    private static extern ref ulong ProcessCounter(World? anyWorld);

    // The counter is one for the process: a world stepping on another thread (the window's warm-up) waits its turn.
    private static readonly Lock Gate = new();

    private ulong own;
    private ulong saved;
    private int depth;

    /// <summary>Numbers handed out by this world so far.</summary>
    public ulong Issued => depth > 0 ? ProcessCounter(null) : own;

    public void Enter()
    {
        Gate.Enter();
        if (depth++ > 0) return;
        ref ulong counter = ref ProcessCounter(null);
        saved = counter;
        counter = own;
    }

    public void Leave()
    {
        try
        {
            if (--depth > 0) return;
            ref ulong counter = ref ProcessCounter(null);
            own = counter;
            counter = saved;
        }
        finally { Gate.Exit(); }
    }

    /// <summary>Starts numbering again from the beginning; only for a new, empty Jitter2 world.</summary>
    public void Restart()
    {
        if (depth > 0) ProcessCounter(null) = 0;
        else own = 0;
    }
}
