using _Drenvik_.Scripts.Game.Events;
using Tovask.Scripts.Systems.OfflineSystem;
using Tovask.Scripts.Systems.PubSubSystem;
using Tovask.Scripts.Systems.SaveSystem;
using Tovask.Scripts.Utilities;

namespace _Drenvik_.Scripts.Game.Leveling;

/// <summary>The level to be played and the lifetime level-start count; saved only on going offline.</summary>
public static class LevelCounter
{
    private static int currentLevelNumber = 1;
    private static ParameterizedAction<LevelSetEvent>? cheatListener;
    private static GoToOfflineDelegate? saver;

    public static int CurrentLevelNumber => currentLevelNumber;

    /// <summary>Level starts through the joystick in the player's lifetime; the level count of analytics events.</summary>
    public static int LevelCountAnalytics { get; set; }

    /// <summary>Whole seconds of game time at the last level start (not saved).</summary>
    public static int StartLevelTimeInSeconds { get; set; }

    [InvokeOnAppLaunch(typeof(PubSubManager))]
    public static void Init()
    {
        LevelCountAnalytics = SaveManager.Load(SaveKeys.LevelCountAnalytics, 0, 0, int.MaxValue);
        currentLevelNumber = SaveManager.Load(SaveKeys.CurrentLevelNumber, 1, 1, int.MaxValue);
        cheatListener = LevelChangedByCheat;
        PubSubManager.RegisterListener(cheatListener);
        saver = Save;
        OfflineManager.OnGoToOffline += saver;
    }

    public static void Save()
    {
        SaveManager.Save(SaveKeys.LevelCountAnalytics, LevelCountAnalytics);
        SaveManager.Save(SaveKeys.CurrentLevelNumber, currentLevelNumber);
    }

    /// <summary>The next level; the last level there can be is played again rather than wrapping round.</summary>
    public static void HandleWon()
    {
        if (currentLevelNumber < int.MaxValue) currentLevelNumber++;
    }

    /// <summary>One more level start through the joystick, held at the largest count rather than wrapping.</summary>
    public static void CountLevelStart()
    {
        if (LevelCountAnalytics < int.MaxValue) LevelCountAnalytics++;
    }

    /// <summary>The debug tools' level change: play the requested level now.</summary>
    public static void LevelChangedByCheat(LevelSetEvent levelSet)
    {
        currentLevelNumber = levelSet.Level;
        GameplayManager.ReloadScene();
    }

    internal static void ResetForNewProcess()
    {
        if (cheatListener is not null) PubSubManager.UnregisterListener(cheatListener);
        if (saver is not null) OfflineManager.OnGoToOffline -= saver;
        cheatListener = null;
        saver = null;
        currentLevelNumber = 1;
        LevelCountAnalytics = 0;
        StartLevelTimeInSeconds = 0;
    }
}
