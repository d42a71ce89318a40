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

    public Dictionary<string, object?> GetEventParameters()
    {
        var parameters = new Dictionary<string, object?>(4);
        FillEventParameters(parameters);
        return parameters;
    }

    public void FillEventParameters(Dictionary<string, object?> parameters)
    {
        parameters.Add("ad_type", AdType);
        parameters.Add("placement", Placement);
        parameters.Add("result", Result);
        parameters.Add("connection", Connection ? BoxedTrue : BoxedFalse);
    }

    // A boxed boolean cannot change, so the two are shared rather than boxed for every record.
    private static readonly object BoxedTrue = true, BoxedFalse = false;

    internal static bool DefaultReachability() => NetworkReachability.IsReachable;
}
