using System.Text;
using Engine.Core;
using Engine.Hosting;

namespace Drenvik.Desktop;

/// <summary>
/// The log file in the data folder; started afresh each run once it grows past a limit. Each line is
/// written whole or not at all; lines that could not be written (a full disk) are counted, and once
/// the file can be written again it says how many were lost.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private static readonly long MaxBytes = FileRole.Log.MaxBytes;
    private readonly LineFile file;
    private readonly object gate = new();
    private int lost;
    private string lostReason = "";

    private FileLogSink(LineFile file) { this.file = file; }

    public string Path => file.Path;

    /// <summary>Lines that could not be written and are not yet reported in the file.</summary>
    public int LinesLost { get { lock (gate) return lost; } }

    /// <summary>The sink over <paramref name="path"/>, or null (with the reason) when there can be none: the path is a pipe, a device or a folder.</summary>
    public static FileLogSink? TryOpen(string path, out string? problem, Func<string, Stream>? open = null)
    {
        problem = null;
        try
        {
            var kind = PathProbe.Of(path);
            if (kind.Kind is not (FileKind.Missing or FileKind.Regular))
            {
                problem = $"'{path}' is {kind.Description}, not a regular file";
                return null;
            }
            // Rolled over unread, however large: the old log is kept, not cut.
            if (kind.Length >= MaxBytes) File.Move(path, path + ".old", overwrite: true);
            string? setAside = null;
            var sink = new FileLogSink(new LineFile(path, open, FileRole.Log) { SetAsideReported = (aside, why) => setAside = $"'{path}' was set aside to '{aside}' ({why})" });
            sink.WriteLine($"--- {DateTime.Now:yyyy-MM-dd HH:mm:ss} start: drenvik {BuildInfo.Version}, {System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier}");
            if (setAside is not null) sink.Write(LogLevel.Warning, $"The log file {setAside}; this one begins afresh.");
            return sink;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    public static FileLogSink? TryOpen(string path) => TryOpen(path, out _);

    public void Write(LogLevel level, string message) => WriteLine($"{DateTime.Now:HH:mm:ss.fff} {level,-7} {message}");

    private void WriteLine(string line)
    {
        lock (gate)
        {
            try
            {
                if (lost > 0)
                {
                    file.Append(Encoding.UTF8.GetBytes($"{DateTime.Now:HH:mm:ss.fff} {LogLevel.Warning,-7} {lost} log line(s) could not be written ({lostReason}).\n"));
                    lost = 0;
                }
                file.Append(Encoding.UTF8.GetBytes(line + "\n"));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                if (lost < int.MaxValue) lost++;
                lostReason = e.Message;
            }
        }
    }

    public void Dispose() => file.Dispose();
}
