namespace _Drenvik_.Scripts.Game.Leveling;

/// <summary>The game's own save keys (the framework's are in TovaskSaveKeys).</summary>
public static class SaveKeys
{
    public static readonly string CurrentLevelNumber = "CLN";
    public static readonly string LevelCountAnalytics = "LCA";
    /// <summary>The hints learned, one bit per <see cref="Hints.Hint"/>; written as soon as one is learned.</summary>
    public static readonly string LearnedHints = "HNT";
}
