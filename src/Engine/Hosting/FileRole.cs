namespace Engine.Hosting;

/// <summary>
/// What a file the program opens is for: the name a message gives it and the most bytes it may hold.
/// A file past its limit is not one the game wrote; it is refused (and a file the game owns is set aside),
/// never read into memory.
/// </summary>
public sealed record FileRole(string Name, long MaxBytes)
{
    private const long MiB = 1024 * 1024;

    public static readonly FileRole Save = new("save file", 8 * MiB);
    public static readonly FileRole ContentStamp = new("content stamp", 4096);
    public static readonly FileRole WindowPlacement = new("window placement file", 4096);
    public static readonly FileRole Log = new("log file", 2 * MiB);
    public static readonly FileRole Analytics = new("analytics file", 64 * MiB);
    public static readonly FileRole Report = new("report", 64 * MiB);
    public static readonly FileRole Screenshot = new("screenshot", 512 * MiB);
    /// <summary>A WAV file's sizes are 32-bit.</summary>
    public static readonly FileRole AudioRecording = new("audio recording", uint.MaxValue);
    public static readonly FileRole Lock = new("lock file", 4096);
    public static readonly FileRole Content = new("content file", 16 * MiB);
    /// <summary>Sounds and pictures the content folder holds beside its JSON.</summary>
    public static readonly FileRole ContentMedia = new("content media file", 256 * MiB);
    public static readonly FileRole Settings = new("settings file", 64 * 1024);
    public static readonly FileRole Replay = new("replay file", 64 * MiB);
    /// <summary>Logs and verdicts of the test drills.</summary>
    public static readonly FileRole DrillRecord = new("drill record", 64 * MiB);
}
