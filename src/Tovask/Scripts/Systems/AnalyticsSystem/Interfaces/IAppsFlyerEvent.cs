namespace Tovask.Scripts.Systems.AnalyticsSystem.Interfaces;

/// <summary>Marker: the event goes to the AppsFlyer service.</summary>
public interface IAppsFlyerEvent : IAnalyticsEvent
{
}
