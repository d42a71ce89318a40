namespace _Drenvik_.Scripts.Game.Autopilot;

/// <summary>
/// One level as the autopilot played it, for the run report: the result, and for a level not won the
/// block the head was in (<see cref="Where"/>) and what the steering was doing there (<see cref="Why"/>).
/// </summary>
public sealed record AutopilotLevelResult(int Level, string Result, double Seconds, int Gems, int CableLength, double Progress, int? SocketGems)
{
    /// <summary>The track's blocks from start to finish (a hand-built level is "Level N").</summary>
    public IReadOnlyList<string> Blocks { get; init; } = Array.Empty<string>();

    public string Where { get; init; } = "";

    public string Why { get; init; } = "";

    /// <summary>The simulation's hash chained over every fixed step of the level's scene up to its end (hex).</summary>
    public string StateHash { get; init; } = "";

    /// <summary>Fixed steps from the scene's load to the level's end.</summary>
    public int Steps { get; init; }

    /// <summary>How a level not won was lost (a <see cref="WorldLimits.FailCause"/> name); empty for a win.</summary>
    public string FailCause { get; init; } = "";

    /// <summary>The hints the level showed, in the order shown.</summary>
    public IReadOnlyList<string> Hints { get; init; } = Array.Empty<string>();
}
