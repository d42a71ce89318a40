using Engine.Content;

namespace Tovask.Scripts.Systems.DebuggingSystem;

public sealed class DebuggingSettings : DataAsset
{
    /// <summary>Whether the log writes anything and whether the debug console and frame-rate counter exist.</summary>
    [Designer] public bool logsEnabled;

    public bool LogsEnabled => logsEnabled;
}
