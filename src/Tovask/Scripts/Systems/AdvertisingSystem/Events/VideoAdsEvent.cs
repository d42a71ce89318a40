using System.Net.NetworkInformation;
using Tovask.Scripts.Systems.AnalyticsSystem.Interfaces;

namespace Tovask.Scripts.Systems.AdvertisingSystem.Events;

/// <summary>An advertisement step reported to AppMetrica; the connection is read when the record is made.</summary>
public abstract class VideoAdsEvent : IAppMetricaEvent
{
    /// <summary>Whether the network counts as reachable; replaceable so tests do not depend on the machine.</summary>
    internal static Func<bool> Reachability { get; set; } = DefaultReachability;

    protected VideoAdsEvent()
    {
        Connection = Reachability();
    }

    public string? AdType { get; set; }
    public string? Placement { get; set; }
    public string? Result { get; set; }
    public bool Connection { get; set; }

    public virtual string GetEventName() => "";

    public Dictionary<string, object?> GetEventParameters() => new()
    {
        { "ad_type", AdType },
        { "placement", Placement },
        { "result", Result },
        { "connection", Connection },
    };

    internal static bool DefaultReachability()
    {
        try { return NetworkInterface.GetIsNetworkAvailable(); }
        catch (NetworkInformationException) { return true; }
    }
}
