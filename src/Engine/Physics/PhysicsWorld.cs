using System.Diagnostics;
using System.Numerics;
using Engine.Core;
using Engine.Physics.Shapes;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// The physics of one runtime, over a Jitter2 world. Created on first use; steps once per fixed step:
/// structural changes are applied, transforms moved by code are pushed to their bodies, Jitter2 steps
/// (in substeps), bodies are written back to their transforms, then contact callbacks run. Game code
/// never runs inside the Jitter2 step, and bodies, colliders and joints added or removed at any time
/// join or leave at the start of the next step.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    /// <summary>Substeps per 0.02 s step: 0.005 s substeps keep a 60-segment chain taut and quiet.</summary>
    public const int DefaultSubsteps = 4;

    private readonly Runtime runtime;
    internal Runtime Runtime => runtime;
    private World jitter;
    private readonly JitterIds ids = new();
    /// <summary>Whether the Jitter2 world has held anything since it was made (an empty one need not be made anew).</summary>
    private bool jitterUsed;
    private readonly ContactFilter filter = new();
    private readonly ContactTracker contacts;
    private readonly List<Rigidbody> bodies = new();
    private readonly List<Collider> colliders = new();
    private readonly List<ConfigurableJoint> joints = new();
    private readonly List<ConfigurableJoint> waitingJoints = new();
    private readonly List<Component> pending = new();
    private readonly List<RigidBodyShape> shapeScratch = new();
    private readonly List<Collider> colliderScratch = new();
    private readonly Dictionary<ulong, Collider> shapeOwners = new();
    private int nextColliderId = 1;
    private bool disposed;

    private PhysicsWorld(Runtime runtime)
    {
        this.runtime = runtime;
        contacts = new ContactTracker(runtime);
        jitter = NewJitterWorld(DefaultSubsteps, (6, 4), allowSleeping: true);
        runtime.AddStageHandler(FrameStage.FixedStep, FixedStep);
    }

    private World NewJitterWorld(int substeps, (int, int) iterations, bool allowSleeping)
    {
        ids.Enter();
        try
        {
            ids.Restart();
            return new World
            {
                // Gravity and drag are applied here, before the solver, so the drag rule holds exactly.
                Gravity = JVector.Zero,
                SubstepCount = substeps,
                SolverIterations = iterations,
                AllowDeactivation = allowSleeping,
                // The regular solver's order varies from process to process even on one thread: the same
                // contact then played out differently run to run. This one solves in a repeatable order.
                SolveMode = SolveMode.Deterministic,
                NarrowPhaseFilter = filter,
                BroadPhaseFilter = filter,
            };
        }
        finally { ids.Leave(); }
    }

    /// <summary>
    /// Once everything has left (a scene was unloaded), the next bodies go into a new Jitter2 world: its
    /// broad-phase tree, free lists and numbering would otherwise carry the last scene's history into
    /// the order it handles the new one in, and a level would not play the same after another.
    /// </summary>
    private void RenewIfEmpty()
    {
        if (!jitterUsed || bodies.Count > 0 || colliders.Count > 0 || joints.Count > 0) return;
        var old = jitter;
        jitter = NewJitterWorld(old.SubstepCount, old.SolverIterations, old.AllowDeactivation);
        old.Dispose();
        jitterUsed = false;
        Renewals++;
    }

    /// <summary>The physics library's assembly (its build is part of what a replay depends on).</summary>
    public static System.Reflection.Assembly LibraryAssembly => typeof(World).Assembly;

    /// <summary>How many times the Jitter2 world was made anew after emptying.</summary>
    public int Renewals { get; private set; }

    /// <summary>Numbers Jitter2 has handed out in the current world (bodies, shapes, constraints).</summary>
    internal ulong IssuedIds => ids.Issued;

    /// <summary>The physics world of <paramref name="runtime"/>, created on first use.</summary>
    public static PhysicsWorld For(Runtime runtime)
    {
        var world = runtime.GetService<PhysicsWorld>();
        if (world is not null) return world;
        world = new PhysicsWorld(runtime);
        runtime.SetService(world);
        return world;
    }

    /// <summary>Global gravity; may be changed at any time, it applies from the next step.</summary>
    public Vector3 Gravity
    {
        get => gravity;
        // The check throws before the assignment, so the old gravity survives a refused value.
        set { PhysicsGuard.Finite(value, nameof(Gravity)); gravity = value; }
    }

    /// <summary>The gravity a new world starts with.</summary>
    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    private Vector3 gravity = DefaultGravity;

    public int Substeps
    {
        get => jitter.SubstepCount;
        set
        {
            if (value < 1 || value > 64) throw new ArgumentOutOfRangeException(nameof(Substeps), value, "Substeps must be between 1 and 64.");
            jitter.SubstepCount = value;
        }
    }

    /// <summary>Solver and relaxation iterations per substep.</summary>
    public (int Solver, int Relaxation) SolverIterations
    {
        get => jitter.SolverIterations;
        set
        {
            if (value.Solver < 1 || value.Relaxation < 0) throw new ArgumentOutOfRangeException(nameof(SolverIterations), value, "Needs at least one solver iteration and no negative relaxation.");
            jitter.SolverIterations = value;
        }
    }

    /// <summary>Whether resting bodies may sleep (they wake whenever code moves or pushes them).</summary>
    public bool AllowSleeping
    {
        get => jitter.AllowDeactivation;
        set => jitter.AllowDeactivation = value;
    }

    /// <summary>
    /// These counts show what has joined the world, so a component registered since the last step
    /// is not in them yet.
    /// </summary>
    public int BodyCount => bodies.Count;
    public int ColliderCount => colliders.Count;
    public int ActiveJointCount => joints.Count;
    public int ContactPairCount => contacts.PairCount;

    /// <summary>
    /// Bytes Jitter2 allocated inside its own step. Its per-body contact sets and island sets grow to
    /// high-water marks at moments that follow what the bodies do. Allocation checks subtract it and
    /// bound how often and how much it happens instead.
    /// </summary>
    public long SolverAllocatedBytes { get; private set; }

    /// <summary>Steps in which Jitter2's own pools grew.</summary>
    public int SolverAllocatingSteps { get; private set; }

    internal World Jitter => jitter;

    /// <summary>Every body's pose and velocities as Jitter2 holds them, in the order they joined.</summary>
    internal void AddStateTo(StateHasher hasher)
    {
        hasher.Add(bodies.Count);
        hasher.Add(colliders.Count);
        hasher.Add(joints.Count);
        for (int i = 0; i < bodies.Count; i++)
        {
            ref var data = ref bodies[i].body!.Data;
            hasher.Add(data.Position.ToNumerics());
            hasher.Add(data.Orientation.ToNumerics());
            hasher.Add(data.Velocity.ToNumerics());
            hasher.Add(data.AngularVelocity.ToNumerics());
        }
    }

    /// <summary>Stopwatch ticks spent in whole physics steps and, of those, inside Jitter2's own step (profiling).</summary>
    internal long StepTicks, SolverTicks;

    // ---------- registration (from component lifecycles) ----------

    internal void Register(Rigidbody rb) { rb.wanted = true; rb.faulted = false; Queue(rb); }
    /// <summary>
    /// Only the flag changes here and the Jitter2 body lives on until the next step. If a component
    /// is registered and unregistered between two steps, the last call decides.
    /// </summary>
    internal void Unregister(Rigidbody rb) { rb.wanted = false; Queue(rb); }
    /// <summary>
    /// Marking the shape dirty forces a rebuild even if the collider is still in the world when the
    /// queue is worked off.
    /// </summary>
    internal void Register(Collider c) { c.wanted = true; c.shapeDirty = true; Queue(c); }
    internal void Unregister(Collider c) { c.wanted = false; Queue(c); }
    internal void Register(ConfigurableJoint j) { j.wanted = true; j.dirty = true; Queue(j); }
    internal void Unregister(ConfigurableJoint j) { j.wanted = false; Queue(j); }

    internal void Queue(Rigidbody rb) { if (!rb.queued) { rb.queued = true; pending.Add(rb); } }
    internal void Queue(Collider c) { if (!c.queued) { c.queued = true; pending.Add(c); } }
    internal void Queue(ConfigurableJoint j) { if (!j.queued) { j.queued = true; pending.Add(j); } }

    // ---------- the step ----------

    private void FixedStep()
    {
        // Covers a call that arrives after disposal, when the Jitter2 world can no longer be
        // stepped.
        if (disposed) return;
        Step(runtime.Time.FixedDeltaTime);
    }

    /// <summary>One physics step of <paramref name="dt"/> seconds (the frame loop calls it once per fixed step).</summary>
    internal void Step(float dt)
    {
        long stepStart = Stopwatch.GetTimestamp();
        ids.Enter();
        try { StepInside(dt); }
        finally { ids.Leave(); }
        StepTicks += Stopwatch.GetTimestamp() - stepStart;
    }

    private void StepInside(float dt)
    {
        ApplyPending();
        PushTransforms();
        BuildWaitingJoints(dt / jitter.SubstepCount);
        PrepareBodies(dt);
        contacts.BeginStep();
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            rb.stepFromPosition = rb.body!.Position.ToNumerics();
            rb.stepFromRotation = rb.body.Orientation.ToNumerics();
        }
        int triggerCapacity = filter.TriggerOverlaps.Capacity, touchCapacity = filter.SolidTouches.Capacity;
        long before = GC.GetAllocatedBytesForCurrentThread();
        long solverStart = Stopwatch.GetTimestamp();
        jitter.Step(dt, false);
        SolverTicks += Stopwatch.GetTimestamp() - solverStart;
        long grown = GC.GetAllocatedBytesForCurrentThread() - before;
        // The filter runs inside Jitter2's step, but its lists are this layer's own: a step in which
        // they grew is not put down to Jitter2, so allocation checks see it.
        if (grown > 0 && filter.TriggerOverlaps.Capacity == triggerCapacity && filter.SolidTouches.Capacity == touchCapacity)
        {
            SolverAllocatedBytes += grown;
            SolverAllocatingSteps++;
        }
        ReadBack();
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            rb.stepToPosition = rb.body!.Position.ToNumerics();
            rb.stepToRotation = rb.body.Orientation.ToNumerics();
            rb.stepPosesValid = true;
        }
        contacts.GatherTriggers(filter.TriggerOverlaps);
        contacts.GatherTouches(filter.SolidTouches);
        contacts.GatherContacts(jitter, shapeOwners);
        contacts.Classify();
        contacts.Deliver();
    }

    // ---------- structural changes, applied at the start of a step ----------

    private void ApplyPending()
    {
        if (pending.Count == 0) return;
        // Joints first let go, then bodies come and go, then colliders find their bodies, then joints rebuild.
        for (int i = 0; i < pending.Count; i++)
            if (pending[i] is ConfigurableJoint j && (!j.wanted || j.dirty)) TearDown(j);
        for (int i = 0; i < pending.Count; i++)
            if (pending[i] is Rigidbody rb && !rb.wanted && rb.inWorld) RemoveBody(rb);
        for (int i = 0; i < pending.Count; i++)
            if (pending[i] is Collider { wanted: false, inWorld: true } c) DetachCollider(c, leaving: true);
        RenewIfEmpty();
        for (int i = 0; i < pending.Count; i++)
            if (pending[i] is Rigidbody rb && rb.wanted && !rb.inWorld && !rb.faulted) AddBody(rb);

        for (int i = 0; i < pending.Count; i++)
            if (pending[i] is Collider c) SyncCollider(c);
        for (int i = 0; i < pending.Count; i++)
            if (pending[i] is Rigidbody { inWorld: true, massDirty: true } rb) UpdateMass(rb);
        for (int i = 0; i < pending.Count; i++)
        {
            switch (pending[i])
            {
                case ConfigurableJoint j:
                    j.queued = false;
                    if (j.wanted && j.built is null && !waitingJoints.Contains(j)) waitingJoints.Add(j);
                    break;
                case Rigidbody rb: rb.queued = false; break;
                case Collider c: c.queued = false; break;
            }
        }
        pending.Clear();
    }

    private void AddBody(Rigidbody rb)
    {
        var t = rb.Transform;
        var body = jitter.CreateRigidBody();
        jitterUsed = true;
        body.Tag = rb;
        body.Position = t.Position.ToJ();
        body.Orientation = t.Rotation.ToJ();
        body.AffectedByGravity = false;
        body.Damping = (0f, 0f);
        body.Friction = 0.6f;
        body.EnableCcd = rb.ContinuousCollision;
        body.AllowedMotion = AllowedMotion(rb.Constraints);
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.SetMassInertia(rb.Mass);
        rb.body = body;
        rb.inWorld = true;
        rb.massDirty = true;
        rb.TakeStoredVelocities(body);
        t.HasChanged = false;
        bodies.Add(rb);

        // Colliders below that belonged to the world or to a body further up now belong to this one.
        colliderScratch.Clear();
        rb.SceneObject.GetComponentsInChildren(colliderScratch, includeInactive: true);
        foreach (var c in colliderScratch)
            if (c.inWorld && c.owner != rb) { c.shapeDirty = true; Queue(c); }
        colliderScratch.Clear();
        foreach (var j in joints)
            if (j.ConnectedBody == rb || j.GetComponent<Rigidbody>() == rb) { j.dirty = true; Queue(j); }
        Queue(rb);
    }

    /// <summary>
    /// Called for bodies that unregister and, from ReadBack, for bodies that became non-finite. In
    /// the second case the queued colliders and joints wait for the next step.
    /// </summary>
    private void RemoveBody(Rigidbody rb)
    {
        var body = rb.body!;
        // Works on a copy because TearDown removes each joint from rb.joints. Requeued joints go
        // back to waiting until their bodies are in the world.
        foreach (var j in rb.joints.ToArray()) TearDown(j, requeue: true);
        // The body takes its shapes with it; its colliders find a new home (or leave) below.
        foreach (var c in rb.colliders)
        {
            foreach (var s in c.shapes) shapeOwners.Remove(s.ShapeId);
            c.shapes.Clear();
            c.owner = null;
            c.inWorld = false;
            c.shapeDirty = true;
            colliders.Remove(c);
            Queue(c);
        }
        rb.colliders.Clear();
        jitter.Remove(body);
        rb.body = null;
        rb.inWorld = false;
        bodies.Remove(rb);
    }

    /// <summary>
    /// Brings one collider to its wanted state: out of the world, attached to a body, or on a
    /// static body of its own. One that is in the world with the right owner and a clean shape is
    /// left as it is, so queueing it needlessly costs little.
    /// </summary>
    private void SyncCollider(Collider c)
    {
        if (!c.wanted)
        {
            if (c.inWorld) DetachCollider(c, leaving: true);
            return;
        }
        var owner = c.FindBody();
        // Colliders of a faulted body leave with it; otherwise they would stay behind as static
        // obstacles.
        if (owner is { faulted: true })
        {
            if (c.inWorld) DetachCollider(c, leaving: true);
            return;
        }
        // While its body is absent the collider stands as a static one; AddBody marks it for
        // rebuilding once the body joins.
        if (owner is { inWorld: false }) owner = null;
        if (c.inWorld && owner == c.owner && !c.shapeDirty) return;
        // The collider returns at once, so its contact records are not ended as they are for one
        // that leaves.
        if (c.inWorld) DetachCollider(c, leaving: false);
        AttachCollider(c, owner);
    }

    private void AttachCollider(Collider c, Rigidbody? owner)
    {
        if (c.id == 0) c.id = nextColliderId++;
        var pose = PoseOf(c, owner);
        shapeScratch.Clear();
        c.CreateShapes(pose, shapeScratch);
        c.cachedPose = pose;
        c.cachedParent = c.Transform.Parent;
        c.shapeDirty = false;
        c.owner = owner;
        c.inWorld = true;
        if (c is MeshCollider && owner is { IsKinematic: false })
            Log.Warning($"Mesh collider on '{c.Name}' sits on a dynamic body; triangle meshes have no volume and collide poorly when they move.");

        JRigidBody target;
        if (owner is null)
        {
            target = jitter.CreateRigidBody();
            jitterUsed = true;
            target.Tag = c;
            target.MotionType = MotionType.Static;
            target.Position = c.Transform.Position.ToJ();
            target.Orientation = c.Transform.Rotation.ToJ();
            target.Friction = c.Friction;
            target.Restitution = c.Bounciness;
            c.staticBody = target;
            c.Transform.HasChanged = false;
        }
        else
        {
            target = owner.body!;
            owner.colliders.Add(c);
            owner.massDirty = true;
            Queue(owner);
            if (owner.colliders.Count == 1)
            {
                target.Friction = c.Friction;
                target.Restitution = c.Bounciness;
            }
        }
        foreach (var shape in shapeScratch)
        {
            target.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.shapes.Add(shape);
            shapeOwners[shape.ShapeId] = c;
        }
        shapeScratch.Clear();
        colliders.Add(c);
        // A collider seldom touches more than two others at once (a segment: the floor and a border).
        contacts.Reserve(2 * colliders.Count);
    }

    /// <summary>
    /// Takes the shapes out of the map, then either removes the collider's own static body or lifts
    /// the shapes off the shared one. The caller passes leaving as true when the collider does not
    /// come back, which also ends its contacts.
    /// </summary>
    private void DetachCollider(Collider c, bool leaving)
    {
        if (leaving) contacts.EndCollider(c);
        if (c.staticBody is not null)
        {
            foreach (var s in c.shapes) shapeOwners.Remove(s.ShapeId);
            c.shapes.Clear();
            jitter.Remove(c.staticBody);
            c.staticBody = null;
        }
        else if (c.owner is { body: { } body } owner)
        {
            foreach (var s in c.shapes)
            {
                shapeOwners.Remove(s.ShapeId);
                body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            }
            c.shapes.Clear();
            owner.colliders.Remove(c);
            owner.massDirty = true;
            Queue(owner);
        }
        c.owner = null;
        c.inWorld = false;
        colliders.Remove(c);
    }

    /// <summary>
    /// Gives the collider's pose in the space of its body. For a body at (10, 0, 0) turned 90
    /// degrees about Y and a collider at (10, 0, 2), the offset (0, 0, 2) becomes (-2, 0, 0). A
    /// static collider, or one on the body's own object, shares the body's origin and needs only
    /// its scale.
    /// </summary>
    private static ShapePose PoseOf(Collider c, Rigidbody? owner)
    {
        var t = c.Transform;
        var scale = ShapeScale(t.LossyScale);
        if (owner is null || owner.Transform == t) return new ShapePose(Vector3.Zero, Quaternion.Identity, scale, true);
        var bt = owner.Transform;
        var inverse = Quaternion.Inverse(bt.Rotation);
        var position = Vector3.Transform(t.Position - bt.Position, inverse);
        var rotation = Quaternion.Normalize(inverse * t.Rotation);
        return new ShapePose(position, rotation, scale, false);
    }

    // Jitter2 refuses shapes of size zero; an object scaled to nothing (a shrinking pick-up, say) keeps a speck instead.
    private const float MinimumShapeScale = 1e-4f;

    private static Vector3 ShapeScale(Vector3 s) => new(KeepSign(s.X), KeepSign(s.Y), KeepSign(s.Z));

    /// <summary>
    /// Keeps mirroring intact: -0.00001 becomes -0.0001, while 0 becomes +0.0001.
    /// </summary>
    private static float KeepSign(float v) => MathF.Abs(v) >= MinimumShapeScale ? v : (v < 0 ? -MinimumShapeScale : MinimumShapeScale);

    /// <summary>
    /// Adds up shape inertias at unit density, where mass equals volume, and scales the sum to the
    /// mass set on the body: volumes 1 and 3 with mass 8 give a factor of 2. The centre of mass
    /// each shape reports is dropped, so the body turns about its transform's origin.
    /// </summary>
    private static void UpdateMass(Rigidbody rb)
    {
        rb.massDirty = false;
        var body = rb.body!;
        var inertia = new JSymmetricMatrix();
        float volume = 0f;
        foreach (var c in rb.colliders)
        {
            if (!c.HasVolume) continue;
            foreach (var s in c.shapes)
            {
                s.CalculateMassInertia(out var shapeInertia, out _, out float shapeMass);
                inertia = JSymmetricMatrix.Add(inertia, shapeInertia);
                volume += shapeMass;
            }
        }
        // Without volume, as with no colliders or only meshes, the division would fail, so the
        // inertia is left to Jitter2's own default for that mass.
        if (volume > 1e-9f)
        {
            var scaled = JSymmetricMatrix.Multiply(inertia, rb.Mass / volume);
            body.SetMassInertia(scaled, rb.Mass);
        }
        else
        {
            body.SetMassInertia(rb.Mass);
        }
    }

    /// <summary>
    /// Needs a body that is already in the world. Turning kinematic drops the velocities, so the
    /// body does not coast on; turning dynamic recomputes the mass and wakes the body so that it
    /// starts to fall or react.
    /// </summary>
    internal void ApplyMotionType(Rigidbody rb)
    {
        var body = rb.body!;
        if (rb.IsKinematic)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            body.MotionType = MotionType.Kinematic;
        }
        else
        {
            body.MotionType = MotionType.Dynamic;
            UpdateMass(rb);
            body.SetActivationState(true);
        }
    }

    /// <summary>
    /// Starts from full freedom and clears one axis per flag: FreezePositionY with FreezeRotationX
    /// leaves linear X and Z and angular Y and Z.
    /// </summary>
    internal static MotionAxes AllowedMotion(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    // ---------- joints ----------

    private void TearDown(ConfigurableJoint j, bool requeue = false)
    {
        // A joint that was never built skips this block and merely leaves the waiting list.
        if (j.built is { } set)
        {
            set.Destroy(jitter);
            j.built = null;
            joints.Remove(j);
            if (set.Owner is { } own) { own.joints.Remove(j); own.ignoredBodies.Remove(set.Connected!); }
            if (set.Connected is { } other) { other.joints.Remove(j); other.ignoredBodies.Remove(set.Owner!); }
        }
        waitingJoints.Remove(j);
        if (requeue && j.wanted) { j.dirty = true; Queue(j); }
    }

    private void BuildWaitingJoints(float substepDt)
    {
        // Runs backwards because entries are removed on the way. A plain continue leaves the joint
        // waiting for its bodies, while RemoveAt before it gives the joint up.
        for (int i = waitingJoints.Count - 1; i >= 0; i--)
        {
            var j = waitingJoints[i];
            if (!j.wanted || !j.IsAlive) { waitingJoints.RemoveAt(i); continue; }
            var own = j.GetComponent<Rigidbody>();
            if (own is not { inWorld: true }) continue;
            var connected = j.ConnectedBody;
            if (connected is not null && !connected.inWorld) continue;
            if (connected == own)
            {
                Log.Error($"Joint on '{j.Name}' is connected to its own body; it is ignored.");
                waitingJoints.RemoveAt(i);
                continue;
            }
            var set = JointConstraintSet.Build(jitter, j, own, connected, substepDt);
            j.built = set;
            j.dirty = false;
            joints.Add(j);
            own.joints.Add(j);
            own.WakeUp();
            if (connected is not null)
            {
                connected.joints.Add(j);
                connected.WakeUp();
                // Entered on both bodies, so the pair is found whichever of the two is asked.
                // TearDown has to undo both sides.
                if (!j.EnableCollision) { own.ignoredBodies.Add(connected); connected.ignoredBodies.Add(own); }
            }
            waitingJoints.RemoveAt(i);
        }
    }

    // ---------- transforms in, bodies out ----------

    private void PushTransforms()
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var t = c.Transform;
            // A new parent can mean a new owning body, and a new mesh version means new triangles;
            // neither can be handled by moving the old shapes.
            if (t.Parent != c.cachedParent || (c is MeshCollider m && m.SharedMesh is { } mesh && mesh.Version != m.builtMeshVersion))
            {
                Reattach(c);
                continue;
            }
            if (!t.HasChanged) continue;
            if (c.staticBody is { } sb)
            {
                if (Vector3.DistanceSquared(t.LossyScale, c.cachedPose.Scale) > 1e-10f) { Reattach(c); continue; }
                // Moving a static body is dear in Jitter2 (about half a microsecond a setter): spinning pick-ups
                // only turn, and a turning sphere on its origin need not move at all.
                var p = t.Position;
                // Compares with the body's stored position and not with the last transform, so
                // moves too small to push add up until they pass about 1e-6 units.
                if (Vector3.DistanceSquared(p, sb.Position.ToNumerics()) > 1e-12f) sb.Position = p.ToJ();
                if (!c.ShapeIgnoresRotation)
                {
                    var q = t.Rotation;
                    // The dot product of two unit quaternions is the cosine of half the angle
                    // between them, and Abs treats q and -q as equal. The limit lets turns below
                    // about 0.001 radians pass unpushed.
                    if (MathF.Abs(Quaternion.Dot(q, sb.Orientation.ToNumerics())) < 1f - 1e-7f) sb.Orientation = q.ToJ();
                }
                t.HasChanged = false;
            }
            else if (c.owner is { } owner)
            {
                // This transform belongs to the body as well, so HasChanged stays set for the body
                // loop below, which pushes the pose and clears it.
                if (owner.Transform == t)
                {
                    if (Vector3.DistanceSquared(t.LossyScale, c.cachedPose.Scale) > 1e-10f) Reattach(c);
                    continue;
                }
                var pose = PoseOf(c, owner);
                // A child that merely travelled with its body has the same relative pose as
                // before, so nothing is rebuilt.
                if (Vector3.DistanceSquared(pose.Position, c.cachedPose.Position) > 1e-12f
                    || MathF.Abs(Quaternion.Dot(pose.Rotation, c.cachedPose.Rotation)) < 1f - 1e-7f
                    || Vector3.DistanceSquared(pose.Scale, c.cachedPose.Scale) > 1e-10f)
                {
                    if (c.TryMoveShapes(pose)) c.cachedPose = pose;
                    else { Reattach(c); continue; }
                }
                t.HasChanged = false;
            }
        }

        // Must follow the collider loop: clearing HasChanged here first would hide a scale change
        // from colliders on the same object.
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var t = rb.Transform;
            if (!t.HasChanged) continue;
            var body = rb.body!;
            var p = t.Position;
            var q = t.Rotation;
            if (Vector3.DistanceSquared(p, body.Position.ToNumerics()) > 1e-12f) body.Position = p.ToJ();
            if (MathF.Abs(Quaternion.Dot(q, body.Orientation.ToNumerics())) < 1f - 1e-7f) body.Orientation = q.ToJ();
            t.HasChanged = false;
        }
    }

    /// <summary>
    /// Rebuilds a collider in the middle of a step, after the pending list was worked off. Mass is
    /// therefore updated on the spot; left to the queue, the body would take this step with its old
    /// inertia.
    /// </summary>
    private void Reattach(Collider c)
    {
        DetachCollider(c, leaving: false);
        var owner = c.FindBody();
        if (owner is { faulted: true }) return;
        AttachCollider(c, owner is { inWorld: true } ? owner : null);
        if (c.owner is { massDirty: true } rb) UpdateMass(rb);
    }

    private void PrepareBodies(float dt)
    {
        var g = Gravity;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var body = rb.body!;
            // Recorded before this method moves anything, since a move could wake the body.
            rb.restedBeforeStep = !body.IsActive;
            if (rb.IsKinematic)
            {
                PrepareKinematic(rb, body, dt);
                continue;
            }
            // A dynamic body jumps to the requested pose, whereas a kinematic one is given the
            // velocity that takes it there.
            if (rb.hasMovePosition) { body.Position = rb.movePosition.ToJ(); rb.hasMovePosition = false; }
            if (rb.hasMoveRotation) { body.Orientation = rb.moveRotation.ToJ(); rb.hasMoveRotation = false; }

            // Taken and cleared before the sleep test, so accelerations meant for a sleeping body
            // do not pile up and burst out when it wakes.
            var acceleration = rb.pendingAcceleration;
            var angularAcceleration = rb.pendingAngularAcceleration;
            rb.pendingAcceleration = Vector3.Zero;
            rb.pendingAngularAcceleration = Vector3.Zero;
            if (!body.IsActive) continue;

            var v = body.Velocity.ToNumerics();
            if (rb.UseGravity) v += g * dt;
            // Drag acts after gravity and pushes: at speed 10 with drag 0.5 and dt 0.02 the factor
            // is 0.99, leaving 9.9. Max stops a large drag from reversing the motion; drag 60
            // would give -0.2 and yields 0.
            v = (v + acceleration * dt) * MathF.Max(0f, 1f - rb.Drag * dt);
            var w = (body.AngularVelocity.ToNumerics() + angularAcceleration * dt) * MathF.Max(0f, 1f - rb.AngularDrag * dt);
            float maxW = rb.MaxAngularVelocity;
            // Shortens the vector and keeps its axis: (0, 30, 40) with a limit of 7 becomes (0,
            // 4.2, 5.6).
            if (w.LengthSquared() > maxW * maxW) w = Vector3.Normalize(w) * maxW;
            if (rb.Constraints == RigidbodyConstraints.None)
            {
                // The body is known to be active here, so the velocities go straight into its data
                // without the property setters.
                ref var data = ref body.Data;
                data.Velocity = v.ToJ();
                data.AngularVelocity = w.ToJ();
            }
            else
            {
                body.Velocity = v.ToJ();
                body.AngularVelocity = w.ToJ();
            }
        }
        // Drives come last because their dampers read the velocities that gravity and drag have
        // just produced.
        if (joints.Count > 0) ApplyDrives(dt);
    }

    /// <summary>
    /// Turns requested poses into the velocity that reaches them in one step: from x = 1 to 1.1 in
    /// 0.02 s is 5 units per second. Without a request the velocity becomes zero, so the body stops
    /// after the step that carried it. Needs dt above zero.
    /// </summary>
    private static void PrepareKinematic(Rigidbody rb, JRigidBody body, float dt)
    {
        var v = Vector3.Zero;
        var w = Vector3.Zero;
        if (rb.hasMovePosition)
        {
            v = (rb.movePosition - body.Position.ToNumerics()) / dt;
            rb.hasMovePosition = false;
        }
        if (rb.hasMoveRotation)
        {
            var current = body.Orientation.ToNumerics();
            var delta = Quaternion.Normalize(rb.moveRotation * Quaternion.Inverse(current));
            // Picks the shorter way round, as q and -q are the same rotation.
            if (delta.W < 0f) delta = -delta;
            float sinHalf = new Vector3(delta.X, delta.Y, delta.Z).Length();
            if (sinHalf > 1e-7f)
            {
                // The length of the vector part is the sine of the half angle, hence the factor 2.
                // A quarter turn in 0.02 s gives 1.571 / 0.02, about 78.5 radians per second.
                float angle = 2f * MathF.Atan2(sinHalf, delta.W);
                w = new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / dt);
            }
            rb.hasMoveRotation = false;
        }
        // Writing only on a difference leaves a resting kinematic body alone.
        if (v != body.Velocity.ToNumerics()) body.Velocity = v.ToJ();
        if (w != body.AngularVelocity.ToNumerics()) body.AngularVelocity = w.ToJ();
    }

    /// <summary>
    /// Joints are handled one after another, so a body shared by two of them shows the second drive
    /// the velocity left by the first.
    /// </summary>
    private void ApplyDrives(float dt)
    {
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            if (j.HasDrives && j.built is { } set) JointDrives.Apply(j, set, dt);
        }
    }

    private void ReadBack()
    {
        // Runs backwards because RemoveBody takes the current entry out of the list.
        for (int i = bodies.Count - 1; i >= 0; i--)
        {
            var rb = bodies[i];
            var body = rb.body!;
            // A sleeping body has not moved, so its transform already matches.
            if (!body.IsActive) continue;
            var p = body.Position;
            var q = body.Orientation;
            if (!PhysicsMath.IsFinite(p) || !PhysicsMath.IsFinite(q) || !PhysicsMath.IsFinite(body.Velocity))
            {
                Log.Error($"Body '{rb.Name}' left the finite world (position {p}); it and its colliders are taken out of the simulation.");
                // ApplyPending refuses to add a faulted body, so it stays out until Register
                // clears the flag.
                rb.faulted = true;
                RemoveBody(rb);
                continue;
            }
            var t = rb.Transform;
            t.SetPositionAndRotation(p.ToNumerics(), q.ToNumerics());
            // This write is the simulation's own. Left set, the flag would make the next step
            // treat it as a move by game code.
            t.HasChanged = false;
            // Attached colliders moved along with the body; clearing their flags spares the next
            // step a comparison for each.
            var attached = rb.colliders;
            for (int k = 0; k < attached.Count; k++) attached[k].Transform.HasChanged = false;
        }
    }

    /// <summary>
    /// May be called more than once. The handler goes before the Jitter2 world does, so no later
    /// stage call reaches a disposed world.
    /// </summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        runtime.RemoveStageHandler(FrameStage.FixedStep, FixedStep);
        jitter.Dispose();
    }
}
