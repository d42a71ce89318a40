using Engine.Content;

namespace Tovask.Scripts.Systems.AnalyticsSystem;

public sealed class AnalyticsSettings : DataAsset
{
    /// <summary>Every sent event is also written to the log in readable form.</summary>
    [Designer] public bool debugMode;

    public bool DebugMode => debugMode;
}
