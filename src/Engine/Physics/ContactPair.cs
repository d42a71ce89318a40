/*
 * Keeps what is known about one collider pair between steps: Begin fills a new or recycled record,
 * and Clear drops its collider references before it is pooled.
 */
namespace Engine.Physics;

/// <summary>Book-keeping for one touching (or overlapping) pair of colliders, pooled and reused.</summary>
internal sealed class ContactPair
{
    public Collider A = null!;
    public Collider B = null!;
    public long Key;
    public bool IsTrigger;
    public bool Entered;
    public int SeenStep;
    public readonly Collision ForA = new();
    public readonly Collision ForB = new();

    public void Begin(long key, Collider a, Collider b, bool trigger)
    {
        Key = key;
        A = a;
        B = b;
        IsTrigger = trigger;
        Entered = false;
        // Differs from the running step counter, so the first Touch clears old points.
        SeenStep = -1;
        ForA.Reset(a, b);
        ForB.Reset(b, a);
    }

    public void Clear()
    {
        A = null!;
        B = null!;
        ForA.Reset(null!, null!);
        ForB.Reset(null!, null!);
    }
}
