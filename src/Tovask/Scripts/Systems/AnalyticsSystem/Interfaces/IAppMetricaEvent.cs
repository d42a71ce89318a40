namespace Tovask.Scripts.Systems.AnalyticsSystem.Interfaces;

/// <summary>Marker: the event goes to the AppMetrica service.</summary>
public interface IAppMetricaEvent : IAnalyticsEvent
{
}
