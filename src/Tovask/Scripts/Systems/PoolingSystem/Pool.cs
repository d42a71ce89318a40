namespace Tovask.Scripts.Systems.PoolingSystem;

/// <summary>Copies of one template waiting to be reused (last in, first out) and the object they wait under.</summary>
public readonly record struct Pool(Stack<Component> Objects, Transform PoolParent);
