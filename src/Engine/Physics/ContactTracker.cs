using System.Numerics;
using Engine.Core;
using Jitter2;
using Jitter2.Dynamics;

namespace Engine.Physics;

/// <summary>
/// Turns what Jitter2 reports after a step into enter/stay/exit events per collider pair and delivers
/// them to behaviours. Pairs and their collision records are pooled so a steady scene allocates nothing.
/// </summary>
internal sealed class ContactTracker
{
    private readonly Runtime runtime;
    private readonly Dictionary<long, ContactPair> pairs = new();
    private readonly Stack<ContactPair> pool = new();
    private readonly List<(ContactPair Pair, ContactEventKind Kind)> events = new();
    private readonly List<ContactPair> released = new();
    private int step;

    public ContactTracker(Runtime runtime) { this.runtime = runtime; }

    public int PairCount => pairs.Count;

    /// <summary>
    /// The smaller id goes in the high 32 bits, so both argument orders give one key: ids 3 and 7
    /// give (3 &lt;&lt; 32) | 7 either way. The uint cast stops sign extension from overwriting the
    /// high half.
    /// </summary>
    private static long KeyOf(Collider a, Collider b) =>
        a.id < b.id ? ((long)a.id << 32) | (uint)b.id : ((long)b.id << 32) | (uint)a.id;

    public void BeginStep() => step++;

    /// <summary>
    /// Keeps pooled pairs and event room for <paramref name="pairCount"/> pairs at once. Called as colliders
    /// join, so the pairs a moving cable makes and breaks come from the pool instead of the frame.
    /// </summary>
    public void Reserve(int pairCount)
    {
        for (int have = pool.Count + pairs.Count; have < pairCount; have++) pool.Push(new ContactPair());
        pairs.EnsureCapacity(pairCount);
        if (events.Capacity < pairCount) events.Capacity = pairCount;
        if (released.Capacity < pairCount) released.Capacity = pairCount;
    }

    private ContactPair? Touch(Collider a, Collider b, bool trigger)
    {
        // A null result tells the caller to skip the contact; no pair is created for a collider
        // that is no longer live.
        if (a == b || !a.ContactsLive || !b.ContactsLive) return null;
        long key = KeyOf(a, b);
        if (!pairs.TryGetValue(key, out var pair))
        {
            // A gets the lower id, matching the key, whatever order the contact came in. The
            // trigger flag is fixed here and later touches do not change it.
            pair = pool.Count > 0 ? pool.Pop() : new ContactPair();
            if (a.id < b.id) pair.Begin(key, a, b, trigger);
            else pair.Begin(key, b, a, trigger);
            pairs.Add(key, pair);
        }
        // Points are cleared on the first touch of a step only, so several contacts between the
        // same two colliders add up in one record instead of wiping each other.
        if (pair.SeenStep != step)
        {
            pair.SeenStep = step;
            pair.ForA.ClearPoints();
            pair.ForB.ClearPoints();
        }
        return pair;
    }

    public void GatherTriggers(List<(Collider A, Collider B)> overlaps)
    {
        for (int i = 0; i < overlaps.Count; i++) Touch(overlaps[i].A, overlaps[i].B, true);
        overlaps.Clear();
    }

    /// <summary>Keeps solid pairs the narrow phase saw touching alive even when none of their points outlived the step.</summary>
    public void GatherTouches(List<(Collider A, Collider B)> touches)
    {
        for (int i = 0; i < touches.Count; i++) Touch(touches[i].A, touches[i].B, false);
        touches.Clear();
    }

    public void GatherContacts(World world, Dictionary<ulong, Collider> shapeOwners)
    {
        var contacts = world.RawData.Contacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            uint valid = cd.UsageMask & ContactData.MaskContactAll;
            // A contact entry can exist with no point in use; it must not count as a touch.
            if (valid == 0) continue;
            if (!shapeOwners.TryGetValue(cd.Key.Key1, out var c1) || !shapeOwners.TryGetValue(cd.Key.Key2, out var c2)) continue;
            var pair = Touch(c1, c2, false);
            if (pair is null) continue;

            ref var body1 = ref cd.Body1.Data;
            ref var body2 = ref cd.Body2.Data;
            // Contact points are stored relative to body 1, so its position is needed to get world
            // positions.
            var p1 = body1.Position.ToNumerics();
            // Body 1 of the contact is the body of c1 unless Jitter2 ordered the pair the other way.
            if (!SameBody(c1, cd.Body1)) (c1, c2) = (c2, c1);
            // Pair order follows collider ids and contact order follows bodies, so this must be
            // worked out after the swap above.
            bool firstIsA = pair.A == c1;
            var self = firstIsA ? pair.ForA : pair.ForB;
            var other = firstIsA ? pair.ForB : pair.ForA;
            // Velocity of body 1 as seen from body 2: 1 against -2 along X gives 3 for the first
            // side and -3 for the other.
            var relative = (body1.Velocity - body2.Velocity).ToNumerics();
            self.SetRelativeVelocity(relative);
            other.SetRelativeVelocity(-relative);
            if ((valid & ContactData.MaskContact0) != 0) AddPoint(self, other, p1, in cd.Contact0);
            if ((valid & ContactData.MaskContact1) != 0) AddPoint(self, other, p1, in cd.Contact1);
            if ((valid & ContactData.MaskContact2) != 0) AddPoint(self, other, p1, in cd.Contact2);
            if ((valid & ContactData.MaskContact3) != 0) AddPoint(self, other, p1, in cd.Contact3);
        }
    }

    private static bool SameBody(Collider c, Jitter2.Unmanaged.JHandle<RigidBodyData> handle)
    {
        var body = c.staticBody ?? c.owner?.body;
        return body is not null && body.Handle.Equals(handle);
    }

    // Jitter2's contact normal points from body 1 towards body 2; the receiver wants it pointing at itself.
    private static void AddPoint(Collision first, Collision second, Vector3 body1Position, in ContactData.Contact contact)
    {
        var point = body1Position + contact.RelativePosition1.ToNumerics();
        // For a box (body 1) resting on a floor (body 2) Jitter2 gives (0,-1,0); the box then
        // receives (0,1,0) and the floor (0,-1,0).
        var normal = -contact.Normal.ToNumerics();
        first.AddPoint(point, normal);
        second.AddPoint(point, -normal);
    }

    /// <summary>Decides enter, stay or exit for every known pair after this step's gathering.</summary>
    public void Classify()
    {
        foreach (var pair in pairs.Values)
        {
            if (!pair.A.ContactsLive || !pair.B.ContactsLive) End(pair);
            else if (pair.SeenStep == step) events.Add((pair, pair.Entered ? ContactEventKind.Stay : ContactEventKind.Enter));
            else if (pair.IsTrigger && IsResting(pair.A) && IsResting(pair.B)) { }
            else End(pair);
        }
        // The order Jitter2 meets pairs in varies from run to run even where the bodies come out the same;
        // callbacks go in the order of the colliders' numbers, so two segments reaching a blade in one step
        // are cut the same way every time.
        events.Sort(ByPair);
    }

    private static readonly Comparison<(ContactPair Pair, ContactEventKind Kind)> ByPair = static (x, y) => x.Pair.Key.CompareTo(y.Pair.Key);

    // Jitter2 does not test pairs where nothing is awake (nor, in the step it wakes, a body that slept),
    // so a sleeping body stays inside its trigger.
    private static bool IsResting(Collider c) => c.owner is not { } rb || rb.restedBeforeStep || rb.body is not { IsActive: true };

    private void End(ContactPair pair)
    {
        pairs.Remove(pair.Key);
        // A pair whose Enter was never delivered ends silently, so handlers do not get an Exit
        // without an Enter.
        if (pair.Entered)
        {
            pair.ForA.ClearPoints();
            pair.ForB.ClearPoints();
            events.Add((pair, ContactEventKind.Exit));
        }
        // The queued Exit still refers to this record, so it cannot go straight back to the pool;
        // Deliver recycles it afterwards.
        released.Add(pair);
    }

    /// <summary>Ends every pair of a collider leaving the world; the other side hears the exit at the next delivery.</summary>
    public void EndCollider(Collider collider)
    {
        foreach (var pair in pairs.Values)
            if (pair.A == collider || pair.B == collider) End(pair);
    }

    public void Deliver()
    {
        try
        {
            // A callback that leads to EndCollider appends Exit events to this list. Indexing with
            // a fresh Count delivers them in the same pass, where foreach would throw.
            for (int i = 0; i < events.Count; i++)
            {
                var (pair, kind) = events[i];
                if (kind == ContactEventKind.Exit)
                {
                    // There is no check of both sides here: DeliverSide tests just the receiver,
                    // so the surviving side hears the exit when the other is gone.
                    DeliverSide(pair.A, pair.ForA, pair.B, kind, pair.IsTrigger);
                    DeliverSide(pair.B, pair.ForB, pair.A, kind, pair.IsTrigger);
                    continue;
                }
                // A side destroyed by an earlier callback of this step hears nothing more; Classify ends the pair next step.
                if (!pair.A.ContactsLive || !pair.B.ContactsLive) continue;
                // Set before the callbacks run, so if one of them removes a collider, End sees an
                // entered pair and queues its Exit.
                if (kind == ContactEventKind.Enter) pair.Entered = true;
                DeliverSide(pair.A, pair.ForA, pair.B, kind, pair.IsTrigger);
                if (pair.B.ContactsLive) DeliverSide(pair.B, pair.ForB, pair.A, kind, pair.IsTrigger);
            }
        }
        finally
        {
            // Runs even when an exception escapes a callback; undelivered events are then dropped.
            // Records are recycled only after the events that refer to them are gone, and handlers
            // see the same Collision objects reused later.
            events.Clear();
            foreach (var pair in released)
            {
                pair.Clear();
                pool.Push(pair);
            }
            released.Clear();
        }
    }

    private void DeliverSide(Collider self, Collision info, Collider other, ContactEventKind kind, bool trigger)
    {
        if (!self.ContactsLive) return;
        var own = self.SceneObject;
        DeliverTo(own, info, other, kind, trigger);
        var bodyObject = self.owner?.SceneObject;
        // A collider on a child object reports to that child first and then to the body's object.
        // Liveness is tested again because the first round of callbacks may have removed the
        // collider.
        if (bodyObject is not null && bodyObject != own && self.ContactsLive) DeliverTo(bodyObject, info, other, kind, trigger);
    }

    private void DeliverTo(SceneObject target, Collision info, Collider other, ContactEventKind kind, bool trigger)
    {
        var components = target.Components;
        // The count taken up front keeps components added by a callback out of this event, and the
        // second bound guards against the list shrinking.
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled || !c.IsAlive) continue;
            try
            {
                if (trigger)
                {
                    switch (kind)
                    {
                        case ContactEventKind.Enter when c is ITriggerEnterHandler h: h.OnTriggerEnter(other); break;
                        case ContactEventKind.Stay when c is ITriggerStayHandler h: h.OnTriggerStay(other); break;
                        case ContactEventKind.Exit when c is ITriggerExitHandler h: h.OnTriggerExit(other); break;
                    }
                }
                else
                {
                    switch (kind)
                    {
                        case ContactEventKind.Enter when c is ICollisionEnterHandler h: h.OnCollisionEnter(info); break;
                        case ContactEventKind.Stay when c is ICollisionStayHandler h: h.OnCollisionStay(info); break;
                        case ContactEventKind.Exit when c is ICollisionExitHandler h: h.OnCollisionExit(info); break;
                    }
                }
            }
            catch (Exception e) when (e is not CallbackException)
            {
                // One failing handler is reported and, if the report returns, the remaining
                // components are still called. A CallbackException is not caught here and passes
                // up through Deliver.
                runtime.ReportCallbackException(e, c, CallbackName(kind, trigger));
            }
        }
    }

    /// <summary>
    /// The last arm stands for a solid Exit, so a newly added kind would also be reported under
    /// that name.
    /// </summary>
    private static string CallbackName(ContactEventKind kind, bool trigger) => (kind, trigger) switch
    {
        (ContactEventKind.Enter, true) => "OnTriggerEnter",
        (ContactEventKind.Stay, true) => "OnTriggerStay",
        (ContactEventKind.Exit, true) => "OnTriggerExit",
        (ContactEventKind.Enter, false) => "OnCollisionEnter",
        (ContactEventKind.Stay, false) => "OnCollisionStay",
        _ => "OnCollisionExit",
    };
}
