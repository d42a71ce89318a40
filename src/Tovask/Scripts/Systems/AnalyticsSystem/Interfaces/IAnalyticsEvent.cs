namespace Tovask.Scripts.Systems.AnalyticsSystem.Interfaces;

/// <summary>An analytics event record; the marker interfaces it also implements choose the services that receive it.</summary>
public interface IAnalyticsEvent
{
    string GetEventName();

    /// <summary>A new map on each call, filled in the record's fixed order (boxed integers and booleans, texts as they are).</summary>
    Dictionary<string, object?> GetEventParameters();

    /// <summary>
    /// Adds the same entries, in the same order, to a map the caller owns and clears between events, so a
    /// record sent in play need not make a map of its own. Records sent often override it.
    /// </summary>
    void FillEventParameters(Dictionary<string, object?> parameters)
    {
        foreach (var entry in GetEventParameters()) parameters.Add(entry.Key, entry.Value);
    }
}
