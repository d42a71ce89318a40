/*
 * Names the record "video_ads_available"; the base class fills its parameters.
 */
namespace Tovask.Scripts.Systems.AdvertisingSystem.Events;

public sealed class VideoAdsAvailableEvent : VideoAdsEvent
{
    public override string GetEventName() => "video_ads_available";
}
