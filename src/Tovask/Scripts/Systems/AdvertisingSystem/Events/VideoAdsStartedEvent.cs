/*
 * Names the record "video_ads_started"; the base class fills its parameters.
 */
namespace Tovask.Scripts.Systems.AdvertisingSystem.Events;

public sealed class VideoAdsStartedEvent : VideoAdsEvent
{
    public override string GetEventName() => "video_ads_started";
}
