namespace Engine.Hosting;

/// <summary>
/// Plays a replay for the player to watch, apart from the game that asks (a window of its own, on a data
/// folder of its own), while that game holds still. Only a run with a window has one.
/// </summary>
public interface IReplayViewer
{
    /// <summary>Starts watching <paramref name="replayPath"/>; false (with a log line) when it cannot be shown.</summary>
    bool Watch(string replayPath);

    /// <summary>True while a replay is being watched.</summary>
    bool IsWatching { get; }
}
