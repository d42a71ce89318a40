namespace _Drenvik_.Scripts.Game.Autopilot;

/// <summary>What the level's tally says right now, as the report wants it.</summary>
internal static class AutopilotTally
{
    public static Func<int> Gems { get; set; } = static () => 0;

    public static Func<int> CableLength { get; set; } = static () => 0;
}
