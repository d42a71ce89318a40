using Engine.Content;

namespace Tovask.Scripts.Systems.PoolingSystem;

/// <summary>The pools filled at launch, in order.</summary>
public sealed class PoolingSettings : DataAsset
{
    [Designer] public List<PoolSettings> poolsSettings = new();

    public List<PoolSettings> PoolsSettings => poolsSettings;
}
