namespace Engine.Core;

/// <summary>Identifies a loaded scene; <see cref="Persistent"/> holds objects that survive loads.</summary>
public readonly record struct SceneHandle(int BuildIndex, int LoadId)
{
    public static readonly SceneHandle Persistent = new(-1, -1);
    public bool IsPersistent => LoadId == -1;
}
