/*
 * Names the record "video_ads_watch"; the base class fills its parameters.
 */
namespace Tovask.Scripts.Systems.AdvertisingSystem.Events;

public sealed class VideoAdsWatchEvent : VideoAdsEvent
{
    public override string GetEventName() => "video_ads_watch";
}
