using Engine.Content;

namespace Packages.AnalyticsSdk;

/// <summary>The AppMetrica SDK's own settings, read by its scene object when it brings the SDK up.</summary>
public sealed class AppMetricaConfig : DataAsset
{
    /// <summary>The application's key with the service; the SDK refuses to start without one.</summary>
    [Designer, ContentRequired] public string apiKey = "";

    /// <summary>Writes one line per reported event to the engine's log.</summary>
    [Designer] public bool logs;

    /// <summary>When off, events are accepted and counted but never written out.</summary>
    [Designer] public bool statisticsSending = true;

    /// <summary>Events held before the SDK is activated; beyond this the oldest are dropped.</summary>
    [Designer, ContentRange(1, 1_000_000)] public int maxBufferedEvents = 1000;
}
