namespace Tovask.Scripts.Systems.PoolingSystem;

/// <summary>The framework's poolable component: marks an object as poolable and hands out one stored component.</summary>
public sealed class PoolableComponentContainer : Behaviour, IPoolable
{
    [Designer] public Component? component;

    public Component? SourceTemplate { get; set; }

    public T? GetStoredComponent<T>() where T : class => component as T;
}
