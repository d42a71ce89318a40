namespace Tovask.Scripts.Systems.AnalyticsSystem.Interfaces;

/// <summary>Marker: the event goes to the Tenjin service.</summary>
public interface ITenjinEvent : IAnalyticsEvent
{
}
