using System.Numerics;

namespace _Drenvik_.Scripts.Game.Leveling.LevelGeneration;

/// <summary>A short hand-made piece of track; blocks are chained end point to start point along Z.</summary>
public sealed class BuildingBlock : Component
{
    [Designer] public Transform? startPoint;
    [Designer] public Transform? endPoint;

    public Transform? StartPoint => startPoint;
    public Transform? EndPoint => endPoint;

    /// <summary>
    /// Called on a template: a copy under <paramref name="parent"/>, unrotated, moved back along Z so
    /// that its start point lands on <paramref name="position"/>. X and Y are taken as they are, so a
    /// block's start point is expected on its root's X and Y.
    /// </summary>
    public BuildingBlock Spawn(Vector3 position, Transform? parent)
    {
        float startZ = startPoint is null ? Transform.Position.Z : startPoint.Position.Z;
        var at = new Vector3(position.X, position.Y, position.Z - startZ);
        return SceneObject.Instantiate(this, at, Quaternion.Identity, parent);
    }

    /// <summary>Where the next block joins; the root itself when the block has no end point.</summary>
    public Vector3 EndPosition => endPoint is null ? Transform.Position : endPoint.Position;
}
