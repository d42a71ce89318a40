namespace Tovask.Scripts.Systems.PoolingSystem;

/// <summary>A component that can live in a pool; it remembers the template it was copied from.</summary>
public interface IPoolable
{
    Component? SourceTemplate { get; set; }
}
