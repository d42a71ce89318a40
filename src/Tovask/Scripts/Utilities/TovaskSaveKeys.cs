namespace Tovask.Scripts.Utilities;

/// <summary>The framework's own save keys; all start with "TQ_" to stay apart from the game's.</summary>
public static class TovaskSaveKeys
{
    public const string Score = "TQ_S";
    public const string Highscore = "TQ_H";
    public const string IsMuted = "TQ_M";
    public const string IsVibrationOn = "TQ_V";
    /// <summary>The player's settings beside the two flags: percentages, a choice by name, switches.</summary>
    public const string MusicVolume = "TQ_MV";
    public const string EffectsVolume = "TQ_EV";
    public const string IsScreenShakeOn = "TQ_SS";
    public const string GraphicsQuality = "TQ_GQ";
    public const string FrameCap = "TQ_FC";
    public const string IsVSyncOn = "TQ_VS";
    public const string CurrencyAmount = "TQ_CA";
    public const string CurrentRankIndex = "TQ_CRI";
    public const string CurrentRankPoints = "TQ_CRP";
    public const string LastStoreReviewDisplayTime = "TQ_LSRDT";
    public const string UpgradePrefix = "TQ_UP_";
    public const string UpgradeLockedStatePrefix = "TQ_UPLS_";
    public const string LastTimeOnlineEarnings = "TQ_LTOE";
    public const string LastTimeOnline = "TQ_LTO";
}
