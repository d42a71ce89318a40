namespace Packages.AnalyticsSdk;

/// <summary>An SDK's spare event records: events reported in play reuse the records of those already written out.</summary>
internal sealed class AnalyticsEventPool
{
    private readonly Stack<AnalyticsEvent> free = new(16);

    /// <summary>A record filled with the event; nothing is kept when a parameter is refused.</summary>
    public AnalyticsEvent Rent(string sdk, string name, IDictionary<string, object?>? parameters, double time, double? valueToSum = null)
    {
        var e = free.Count > 0 ? free.Pop() : new AnalyticsEvent();
        try
        {
            e.Refill(sdk, name, parameters, time, valueToSum);
        }
        catch
        {
            Return(e);
            throw;
        }
        return e;
    }

    public void Return(AnalyticsEvent e)
    {
        if (!e.IsPooled) return;
        // Parameter values (texts, boxes) are let go with the record's use, not kept until its next one.
        e.Release();
        free.Push(e);
    }

    /// <summary>Takes back every record of a sent buffer and empties it.</summary>
    public void ReturnAll(List<AnalyticsEvent> sent)
    {
        for (int i = 0; i < sent.Count; i++) Return(sent[i]);
        sent.Clear();
    }
}
