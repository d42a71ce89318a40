namespace Packages.AnalyticsSdk;

/// <summary>One reported event as an SDK buffers it: a copy of the parameters, so later changes to the caller's map do not leak in.</summary>
public sealed class AnalyticsEvent
{
    public AnalyticsEvent(string sdk, string name, KeyValuePair<string, object?>[] parameters, double time, double? valueToSum = null)
    {
        Sdk = sdk;
        Name = name;
        Parameters = parameters;
        Time = time;
        ValueToSum = valueToSum;
    }

    /// <summary>Which SDK reported it ("appmetrica", "facebook").</summary>
    public string Sdk { get; }
    public string Name { get; }

    /// <summary>The parameters in the order the caller's map gave them.</summary>
    public IReadOnlyList<KeyValuePair<string, object?>> Parameters { get; }

    /// <summary>Seconds of real time since the run started when the event was reported.</summary>
    public double Time { get; }

    public double? ValueToSum { get; }

    internal static KeyValuePair<string, object?>[] CopyParameters(IEnumerable<KeyValuePair<string, object?>>? parameters)
    {
        if (parameters is null) return Array.Empty<KeyValuePair<string, object?>>();
        var list = new List<KeyValuePair<string, object?>>();
        foreach (var p in parameters)
        {
            if (string.IsNullOrEmpty(p.Key)) throw new ArgumentException("An analytics parameter needs a name.", nameof(parameters));
            list.Add(p);
        }
        return list.ToArray();
    }
}
