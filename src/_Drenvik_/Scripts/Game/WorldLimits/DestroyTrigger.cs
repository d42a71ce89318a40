using _Drenvik_.Scripts.Game.CableManagement;
using Engine.Physics;

namespace _Drenvik_.Scripts.Game.WorldLimits;

/// <summary>A volume that clears away any cable (or cut-off piece) one of whose segments enters it, whole.</summary>
public sealed class DestroyTrigger : Component, ITriggerEnterHandler
{
    public void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.GetComponent<CableSegment>() is null) return;
        if (other.Transform.Parent is { } parent) SceneObject.Destroy(parent.SceneObject);
    }
}
