namespace Packages.AdMediation;

/// <summary>A notification waiting for the next frame: the kind, the unit it is about and what it carries.</summary>
internal readonly record struct AdNotification(
    AdNotificationKind Kind,
    AdFormat Format,
    string AdUnitId,
    AdInfo? Info = null,
    AdError? Error = null,
    AdReward? Reward = null);
