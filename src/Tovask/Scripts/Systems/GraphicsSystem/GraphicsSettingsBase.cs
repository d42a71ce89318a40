using Engine.Content;

namespace Tovask.Scripts.Systems.GraphicsSystem;

/// <summary>Further settings a quality profile applies with itself.</summary>
public abstract class GraphicsSettingsBase : DataAsset
{
    public abstract void Apply();
}
