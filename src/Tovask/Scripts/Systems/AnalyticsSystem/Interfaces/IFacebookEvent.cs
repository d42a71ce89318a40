namespace Tovask.Scripts.Systems.AnalyticsSystem.Interfaces;

/// <summary>Marker: the event goes to the Facebook service.</summary>
public interface IFacebookEvent : IAnalyticsEvent
{
}
