using Engine.Content;

namespace Tovask.Scripts.Systems.OfflineSystem;

/// <summary>How long an absence must be to count (threshold) and to reach the full offline rate.</summary>
public sealed class OfflineSettings : DataAsset
{
    [Designer, ContentRange(0, int.MaxValue)] public int minDeltaSeconds = 60;
    [Designer, ContentRange(0, int.MaxValue)] public int maxDeltaSeconds = 3600;

    public int MinDeltaSeconds => minDeltaSeconds;
    public int MaxDeltaSeconds => maxDeltaSeconds;
}
