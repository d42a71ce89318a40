using System.Numerics;

namespace Engine.Core;

/// <summary>Position, rotation and scale of a scene object, local to its parent, with cached world values.</summary>
public sealed class Transform : Component
{
    private Transform? parent;
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    private bool worldDirty = true;
    private Vector3 worldPosition;
    private Quaternion worldRotation = Quaternion.Identity;
    private Vector3 lossyScale = Vector3.One;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;

    /// <summary>Raised-by-flag: set whenever this transform's world pose changes; the physics layer clears it.</summary>
    public bool HasChanged { get; set; } = true;

    /// <summary>Counts world-pose changes; renderers and physics compare it to skip work.</summary>
    public int Version { get; private set; }

    /// <summary>The body moving this transform in fixed steps, if any.</summary>
    internal IDrawnPose? drawnPose;

    /// <summary>
    /// Where this transform is drawn: moved with the nearest body above it (or on it) to that body's
    /// pose between its last two physics steps, so motion looks smooth at any frame rate. Game code
    /// reads <see cref="LocalToWorldMatrix"/>, the simulated pose.
    /// </summary>
    public Matrix4x4 DrawnLocalToWorldMatrix
    {
        get
        {
            var m = LocalToWorldMatrix;
            for (var t = this; t is not null; t = t.parent)
            {
                if (t.drawnPose is not { } pose) continue;
                if (!pose.TryGetDrawnPose(out var drawnPosition, out var drawnRotation)) return m;
                // Take the body's simulated pose off and put the drawn one on; children keep their offsets.
                return m * Matrix4x4.CreateTranslation(-t.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(t.Rotation))
                    * Matrix4x4.CreateFromQuaternion(drawnRotation) * Matrix4x4.CreateTranslation(drawnPosition);
            }
            return m;
        }
    }

    /// <summary>The world position this transform is drawn at (see <see cref="DrawnLocalToWorldMatrix"/>).</summary>
    public Vector3 DrawnPosition
    {
        get
        {
            if (drawnPose is { } pose && pose.TryGetDrawnPose(out var p, out _)) return p;
            if (drawnPose is not null) return Position;
            return DrawnLocalToWorldMatrix.Translation;
        }
    }

    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    /// <summary>The children as the list itself, for the engine's own walks (its enumerator is not boxed).</summary>
    internal List<Transform> ChildList => children;
    public Transform Root => parent is null ? this : parent.Root;

    public int SiblingIndex
    {
        get => parent is null ? SceneObject.Runtime.RootIndexOf(SceneObject) : parent.children.IndexOf(this);
    }

    public void SetAsLastSibling()
    {
        // Roots have no parent list to reorder, so the call leaves them where they are.
        if (parent is null) return;
        parent.children.Remove(this);
        parent.children.Add(this);
    }

    public void SetSiblingIndex(int index)
    {
        if (parent is null) return;
        parent.children.Remove(this);
        // The clamp uses the count after the removal: with three siblings, index 5 becomes 2, the
        // last place.
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        // Normalised so that rounding from repeated products, as in Rotate, does not build up.
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Quat.ToEuler(localRotation);
        set => LocalRotation = Quat.Euler(value);
    }

    public Vector3 Position
    {
        get { UpdateWorld(); return worldPosition; }
        set => LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { UpdateWorld(); return worldRotation; }
        set => LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Quat.ToEuler(Rotation);
        set => Rotation = Quat.Euler(value);
    }

    public Vector3 LossyScale { get { UpdateWorld(); return lossyScale; } }

    public Matrix4x4 LocalToWorldMatrix { get { UpdateWorld(); return localToWorld; } }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // What the two setters do, with the parent's inverse taken once: the physics layer writes every
        // moving body back this way after every step.
        if (parent is null)
        {
            localPosition = position;
            localRotation = Quaternion.Normalize(rotation);
        }
        else
        {
            parent.UpdateWorld();
            var inverse = Quaternion.Inverse(parent.worldRotation);
            var d = Vector3.Transform(position - parent.worldPosition, inverse);
            var s = parent.lossyScale;
            localPosition = new Vector3(SafeDiv(d.X, s.X), SafeDiv(d.Y, s.Y), SafeDiv(d.Z, s.Z));
            localRotation = Quaternion.Normalize(inverse * rotation);
        }
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    /// <summary>
    /// Undoes the world pose in reverse order: translation, rotation, then scale. With world
    /// position (10, 0, 0), no rotation and scale 2, the point (14, 0, 0) gives (2, 0, 0). An axis
    /// scaled to zero yields 0.
    /// </summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        UpdateWorld();
        var d = Vector3.Transform(world - worldPosition, Quaternion.Inverse(worldRotation));
        return new Vector3(SafeDiv(d.X, lossyScale.X), SafeDiv(d.Y, lossyScale.Y), SafeDiv(d.Z, lossyScale.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 local) => Vector3.Transform(local * LossyScale, Rotation);

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>
    /// Multiplying on the right applies the new turn first, so it runs about the object's own axes.
    /// </summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = localRotation * Quat.Euler(eulerDegrees);

    public void LookAt(Vector3 worldTarget) => Rotation = Quat.LookRotation(worldTarget - Position, Vector3.UnitY);

    /// <summary>Reparents; with <paramref name="worldPositionStays"/> the world pose is kept, otherwise the local values are.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        // The walk starts at the new parent itself, so parenting a transform to itself throws too.
        // A cycle would make the recursive world update endless.
        for (var p = newParent; p is not null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{newParent!.Name}'.");

        Vector3 pos = default, scale = default;
        Quaternion rot = default;
        // Read before relinking, because a dirty pose would otherwise be computed from the new
        // parent.
        if (worldPositionStays) { pos = Position; rot = Rotation; scale = LossyScale; }

        // Taken before the relink, so the runtime is handed the earlier state once the move is
        // complete.
        bool wasActive = SceneObject.ActiveInHierarchy;
        var runtime = SceneObject.Runtime;
        if (parent is null) runtime.RemoveRoot(SceneObject);
        else parent.children.Remove(this);
        parent = newParent;
        if (parent is null) runtime.AddRoot(SceneObject);
        else parent.children.Add(this);

        if (worldPositionStays)
        {
            // The fields are written directly so that the one MarkDirty below covers all three.
            // Scale is divided per axis: world scale 6 under a parent scale of 2 becomes local 3.
            var ps = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
            localRotation = parent is null ? rot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
            localPosition = parent is null ? pos : parent.InverseTransformPoint(pos);
        }
        MarkDirty();
        runtime.OnHierarchyActivityMaybeChanged(SceneObject, wasActive);
    }

    /// <summary>
    /// Leaves the tree without marking the pose dirty or reporting activity, unlike SetParent. Its
    /// own children stay attached.
    /// </summary>
    internal void DetachForDestroy()
    {
        if (parent is not null) parent.children.Remove(this);
        else SceneObject.Runtime.RemoveRoot(SceneObject);
        parent = null;
    }

    /// <summary>
    /// Only links: it neither leaves an earlier parent or the root list, nor adds to the root list
    /// for null, nor checks for cycles. The caller must pass a transform that no list holds yet.
    /// </summary>
    internal void AttachRaw(Transform? newParent)
    {
        parent = newParent;
        newParent?.children.Add(this);
        MarkDirty();
    }

    /// <summary>
    /// Each part of the path is matched by exact name against direct children, first in sibling
    /// order. There is no backtracking: if the first "a" lacks a "b", "a/b" gives null even when a
    /// later "a" has one.
    /// </summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in current.children)
                if (c.Name == part) { next = c; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>
    /// The walk starts at this transform, so it counts as a child of itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var p = this; p is not null; p = p.parent)
            if (p == other) return true;
        return false;
    }

    private void MarkDirty()
    {
        // Descendants of a dirty transform are already dirty, so the walk can stop here.
        // HasChanged must be set as well: once it has been cleared, the next change has to raise
        // it and Version again.
        if (worldDirty && HasChanged) { return; }
        worldDirty = true;
        HasChanged = true;
        Version++;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    private void UpdateWorld()
    {
        if (!worldDirty) return;
        if (parent is null)
        {
            worldPosition = localPosition;
            worldRotation = localRotation;
            lossyScale = localScale;
        }
        else
        {
            parent.UpdateWorld();
            worldRotation = Quaternion.Normalize(parent.worldRotation * localRotation);
            worldPosition = Vector3.Transform(localPosition, parent.localToWorld);
            lossyScale = parent.lossyScale * localScale;
        }
        // Scale, then rotation, then translation, written out: the same numbers as multiplying the three
        // matrices (a diagonal and a translation only scale rows and fill the last one) without two products.
        var m = Matrix4x4.CreateFromQuaternion(worldRotation);
        m.M11 *= lossyScale.X; m.M12 *= lossyScale.X; m.M13 *= lossyScale.X;
        m.M21 *= lossyScale.Y; m.M22 *= lossyScale.Y; m.M23 *= lossyScale.Y;
        m.M31 *= lossyScale.Z; m.M32 *= lossyScale.Z; m.M33 *= lossyScale.Z;
        m.M41 = worldPosition.X; m.M42 = worldPosition.Y; m.M43 = worldPosition.Z;
        localToWorld = m;
        worldDirty = false;
    }

    /// <summary>
    /// Divisors smaller than 1e-12 in size count as zero and give 0, which keeps a flattened axis
    /// from putting infinity or NaN into local values.
    /// </summary>
    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;
}
