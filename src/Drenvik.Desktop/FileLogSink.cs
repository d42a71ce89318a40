/*
 * Appends timestamped lines to a log file, flushing each one at once. TryOpen is the only way to
 * get an instance and returns null when the file cannot be opened, so callers must cope without
 * one; whoever holds it disposes it.
 */
using Engine.Core;

namespace Drenvik.Desktop;

/// <summary>The log file in the data folder; started afresh each run once it grows past a limit.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private const long MaxBytes = 2 * 1024 * 1024;
    private readonly StreamWriter writer;

    private FileLogSink(StreamWriter writer) { this.writer = writer; }

    public static FileLogSink? TryOpen(string path)
    {
        try
        {
            var info = new FileInfo(path);
            // Exists is tested first because Length throws for a missing file. Size is checked
            // only here, so a single run may pass the limit.
            bool append = !info.Exists || info.Length < MaxBytes;
            if (!append && File.Exists(path)) File.Move(path, path + ".old", overwrite: true);
            var w = new StreamWriter(path, append: true) { AutoFlush = true };
            w.WriteLine($"--- {DateTime.Now:yyyy-MM-dd HH:mm:ss} start");
            return new FileLogSink(w);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public void Write(LogLevel level, string message)
    {
        // A failed write, such as on a full disk, loses the line and lets the game go on.
        try { writer.WriteLine($"{DateTime.Now:HH:mm:ss.fff} {level,-7} {message}"); }
        catch (IOException) { }
    }

    public void Dispose() => writer.Dispose();
}
