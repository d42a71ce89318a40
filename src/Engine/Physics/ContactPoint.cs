using System.Numerics;

namespace Engine.Physics;

/// <summary>One point of a contact, seen from the side that receives the callback.</summary>
/// <param name="Point">World position of the point.</param>
/// <param name="Normal">Unit normal pointing from the other collider towards this one.</param>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, Collider ThisCollider, Collider OtherCollider);
