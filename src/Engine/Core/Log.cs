namespace Engine.Core;

public enum LogLevel { Info, Warning, Error }

/// <summary>The engine log: one switch turns all of it off; sinks decide where lines go.</summary>
public static class Log
{
    private static readonly List<ILogSink> sinks = new();

    /// <summary>When false nothing is written anywhere (the debugging settings switch it).</summary>
    public static bool Enabled { get; set; } = true;

    public static int ErrorCount { get; private set; }

    public static void AddSink(ILogSink sink) { lock (sinks) sinks.Add(sink); }
    public static void RemoveSink(ILogSink sink) { lock (sinks) sinks.Remove(sink); }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Exception(Exception exception) => Write(LogLevel.Error, exception.ToString());

    public static void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Error) ErrorCount++;
        if (!Enabled) return;
        lock (sinks)
        {
            for (int i = 0; i < sinks.Count; i++) sinks[i].Write(level, message);
        }
    }
}

public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>Writes to standard error, prefixed by the level.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        try
        {
            Console.Error.WriteLine(level switch
            {
                LogLevel.Warning => "[warn] " + message,
                LogLevel.Error => "[error] " + message,
                _ => "[info] " + message,
            });
        }
        // A terminal that was closed (SIGHUP) or a closed stderr fails every write; the game must still get to its save.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException) { }
    }
}

/// <summary>Keeps every line in memory; tests read it.</summary>
public sealed class MemoryLogSink : ILogSink
{
    public List<(LogLevel Level, string Message)> Lines { get; } = new();

    public void Write(LogLevel level, string message) => Lines.Add((level, message));

    public bool Contains(string text) => Lines.Exists(l => l.Message.Contains(text, StringComparison.Ordinal));
}
