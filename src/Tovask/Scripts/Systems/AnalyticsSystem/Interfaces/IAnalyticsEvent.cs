namespace Tovask.Scripts.Systems.AnalyticsSystem.Interfaces;

/// <summary>An analytics event record; the marker interfaces it also implements choose the services that receive it.</summary>
public interface IAnalyticsEvent
{
    string GetEventName();

    /// <summary>A new map on each call, filled in the record's fixed order (boxed integers and booleans, texts as they are).</summary>
    Dictionary<string, object?> GetEventParameters();
}
