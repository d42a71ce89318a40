using System.Numerics;

namespace Tovask.Scripts.Systems.FXSystem;

/// <summary>Where an effect bundle plays: a world pose and the object its particles follow, if any.</summary>
public readonly record struct FXPlayData(Vector3 Position, Quaternion Rotation, Transform? Parent);
