namespace Packages.AdMediation;

/// <summary>What a notification waiting for the next frame reports.</summary>
internal enum AdNotificationKind
{
    SdkInitialized,
    Loaded,
    LoadFailed,
    Displayed,
    DisplayFailed,
    Clicked,
    Hidden,
    RewardReceived,
}
