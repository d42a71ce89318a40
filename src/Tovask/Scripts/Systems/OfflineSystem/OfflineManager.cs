using Engine.Content;
using Tovask.Scripts.Systems.SaveSystem;
using Tovask.Scripts.Utilities;

namespace Tovask.Scripts.Systems.OfflineSystem;

/// <summary>
/// Going offline (focus lost or paused) is when the game saves its progress; returning online
/// measures the absence. Times are local wall-clock seconds since the start of year 1.
/// </summary>
public static class OfflineManager
{
    private static OfflineSettings? settings;
    private static double lastTimeOnline;
    private static double lastTimeOnlineEarnings;
    private static Func<double> clock = WallClockSeconds;

    public static bool IsOfflineThresholdPassed { get; private set; }

    /// <summary>Length of the last absence in seconds (negative if the clock was set back).</summary>
    public static float OfflineTime { get; private set; }

    /// <summary>Absence since the last earnings time as a fraction of the settings' maximum, 0 to 1.</summary>
    public static float OfflineTimeRate { get; private set; }

    public static double LastTimeOnline => lastTimeOnline;
    public static double LastTimeOnlineEarnings => lastTimeOnlineEarnings;
    public static OfflineSettings? Settings => settings;
    public static OfflineManagerBehaviour? ManagerBehaviour { get; private set; }

    public static event GoToOfflineDelegate OnGoToOffline = static () => { };
    public static event ReturnToOnlineDelegate OnReturnToOnline = static () => { };
    public static event OfflineThresholdPassedDelegate OnOfflineThresholdPassed = static () => { };

    /// <summary>Now, in seconds since 0001-01-01 on the local wall clock.</summary>
    public static double CurrentTimeInSeconds => clock();

    /// <summary>Replaces the clock (tests); null restores the wall clock.</summary>
    internal static void SetClock(Func<double>? source) => clock = source ?? WallClockSeconds;

    private static double WallClockSeconds() => DateTime.Now.Ticks / 1e7;

    [InvokeOnAppLaunch]
    public static void Initialize()
    {
        settings = Resources.Load<OfflineSettings>(TovaskResourcePaths.OfflineSettings);
        var behaviour = TovaskCore.InitializeManagerBehaviour<OfflineManagerBehaviour>();
        behaviour.GoToOfflineAction = ProcessGoToOfflineAction;
        behaviour.ReturnToOnlineAction = CheckOfflineThreshold;
        ManagerBehaviour = behaviour;
        CheckOfflineThreshold();
    }

    public static void ProcessGoToOfflineAction()
    {
        double now = CurrentTimeInSeconds;
        lastTimeOnline = now;
        SaveManager.Save(TovaskSaveKeys.LastTimeOnline, now);
        if (!IsOfflineThresholdPassed)
        {
            lastTimeOnlineEarnings = now;
            SaveManager.Save(TovaskSaveKeys.LastTimeOnlineEarnings, now);
        }
        OnGoToOffline?.Invoke();
    }

    public static void CheckOfflineThreshold()
    {
        double now = CurrentTimeInSeconds;
        lastTimeOnlineEarnings = SaveManager.Load(TovaskSaveKeys.LastTimeOnlineEarnings, now);
        lastTimeOnline = SaveManager.Load(TovaskSaveKeys.LastTimeOnline, now);
        OfflineTime = (float)(now - lastTimeOnline);
        int min = settings?.MinDeltaSeconds ?? 0;
        int max = settings?.MaxDeltaSeconds ?? 0;
        if (OfflineTime >= min) IsOfflineThresholdPassed = true;
        // Without a positive maximum the rate has no meaning; it stays 0 rather than becoming NaN.
        OfflineTimeRate = max > 0 ? Math.Clamp((float)(now - lastTimeOnlineEarnings), 0f, max) / max : 0f;
        OnReturnToOnline?.Invoke();
        if (max >= 1 && IsOfflineThresholdPassed) OnOfflineThresholdPassed?.Invoke();
    }

    /// <summary>For a caller that has paid out offline earnings: the next absence counts from scratch.</summary>
    public static void ResetLastTimeOnline()
    {
        IsOfflineThresholdPassed = false;
        SaveManager.Delete(TovaskSaveKeys.LastTimeOnlineEarnings);
    }

    internal static void ResetForNewProcess()
    {
        settings = null;
        lastTimeOnline = 0;
        lastTimeOnlineEarnings = 0;
        clock = WallClockSeconds;
        IsOfflineThresholdPassed = false;
        OfflineTime = 0;
        OfflineTimeRate = 0;
        ManagerBehaviour = null;
        OnGoToOffline = static () => { };
        OnReturnToOnline = static () => { };
        OnOfflineThresholdPassed = static () => { };
    }
}
