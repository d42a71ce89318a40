namespace _Drenvik_.Scripts.Game.Leveling;

/// <summary>The game's own save keys (the framework's are in TovaskSaveKeys).</summary>
public static class SaveKeys
{
    public static readonly string CurrentLevelNumber = "CLN";
    public static readonly string LevelCountAnalytics = "LCA";
}
