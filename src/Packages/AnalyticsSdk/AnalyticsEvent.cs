namespace Packages.AnalyticsSdk;

/// <summary>
/// One reported event as an SDK buffers it: a copy of the parameters, so later changes to the caller's map do not leak in.
/// The SDKs reuse their records once written out (<see cref="AnalyticsEventPool"/>), so a record handed out
/// by them is only good until the next send; records made with the public constructor are never reused.
/// </summary>
public sealed class AnalyticsEvent
{
    // Set on the SDKs' own records, whose parameter list is refilled on each reuse.
    private readonly List<KeyValuePair<string, object?>>? owned;

    public AnalyticsEvent(string sdk, string name, KeyValuePair<string, object?>[] parameters, double time, double? valueToSum = null)
    {
        Sdk = sdk;
        Name = name;
        Parameters = parameters;
        Time = time;
        ValueToSum = valueToSum;
    }

    internal AnalyticsEvent()
    {
        owned = new List<KeyValuePair<string, object?>>();
        Parameters = owned;
        Sdk = Name = "";
    }

    /// <summary>Which SDK reported it ("appmetrica", "facebook").</summary>
    public string Sdk { get; private set; }
    public string Name { get; private set; }

    /// <summary>The parameters in the order the caller's map gave them.</summary>
    public IReadOnlyList<KeyValuePair<string, object?>> Parameters { get; }

    /// <summary>Seconds of real time since the run started when the event was reported.</summary>
    public double Time { get; private set; }

    public double? ValueToSum { get; private set; }

    internal bool IsPooled => owned is not null;

    /// <summary>Refills a pooled record; a parameter without a name leaves it unusable and throws.</summary>
    internal void Refill(string sdk, string name, IDictionary<string, object?>? parameters, double time, double? valueToSum)
    {
        Sdk = sdk;
        Name = name;
        Time = time;
        ValueToSum = valueToSum;
        var list = owned!;
        list.Clear();
        if (parameters is null) return;
        // The concrete map is walked with its own enumerator, which makes no garbage.
        if (parameters is Dictionary<string, object?> map)
            foreach (var p in map) Add(list, p);
        else
            foreach (var p in parameters) Add(list, p);
    }

    private static void Add(List<KeyValuePair<string, object?>> list, KeyValuePair<string, object?> p)
    {
        if (string.IsNullOrEmpty(p.Key)) throw new ArgumentException("An analytics parameter needs a name.", "parameters");
        list.Add(p);
    }

    internal void Release()
    {
        owned!.Clear();
        Sdk = Name = "";
    }
}
