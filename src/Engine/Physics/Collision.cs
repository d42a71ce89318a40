using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// What a contact callback is told about the other side. One instance per contact and side is
/// reused from step to step, so read it inside the callback and do not keep it.
/// </summary>
public sealed class Collision
{
    private ContactPoint[] points = new ContactPoint[4];
    private int count;

    /// <summary>The other collider.</summary>
    public Collider Collider { get; private set; } = null!;

    /// <summary>This side's collider.</summary>
    public Collider ThisCollider { get; private set; } = null!;

    /// <summary>The other collider's body, or null when it is static.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>The object that carries the other collider.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The other collider's tag.</summary>
    public string Tag => Collider.SceneObject.Tag;

    public bool CompareTag(string tag) => Collider.SceneObject.Tag == tag;

    /// <summary>Velocity of this side relative to the other at the time of the report.</summary>
    public Vector3 RelativeVelocity { get; private set; }

    public int ContactCount => count;

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), $"The contact has {count} points.");
        return points[index];
    }

    /// <summary>Copies the points into <paramref name="into"/> (cleared first); returns how many.</summary>
    public int GetContacts(List<ContactPoint> into)
    {
        into.Clear();
        for (int i = 0; i < count; i++) into.Add(points[i]);
        return count;
    }

    internal void Reset(Collider self, Collider other)
    {
        ThisCollider = self;
        Collider = other;
        ClearPoints();
        RelativeVelocity = Vector3.Zero;
    }

    // The points name their colliders: a pooled record must not keep an unloaded level's objects alive.
    internal void ClearPoints()
    {
        Array.Clear(points, 0, count);
        count = 0;
    }

    internal void AddPoint(Vector3 point, Vector3 normal)
    {
        if (count == points.Length) Array.Resize(ref points, points.Length * 2);
        points[count++] = new ContactPoint(point, normal, ThisCollider, Collider);
    }

    internal void SetRelativeVelocity(Vector3 v) => RelativeVelocity = v;
}
