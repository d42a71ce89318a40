using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine.Hosting;

namespace Packages.AnalyticsSdk;

/// <summary>
/// Where the stand-in SDKs "send" their events: JSON lines appended to one file in the data folder.
/// The file is bounded: when a write would take it past <see cref="MaxBytes"/> it is moved to
/// "&lt;name&gt;.1" (replacing the older one) and a new file begins, so at most twice the bound is kept.
/// A folder that cannot be written is reported once; the events are then dropped, play goes on.
/// The file stays open between appends (others may read it) and every append goes straight to the
/// system, so a killed process loses no line it had written; it is closed while the application is
/// paused or in the background (which is also how a run ends), after a rollover or a failed write,
/// and reopened by the next append. The file only ever holds whole lines: an append that fails part-way
/// (a full disk) is cut back, and the next append tries again.
/// </summary>
public sealed class AnalyticsEventLog : IDisposable
{
    public const string DefaultFileName = "analytics.jsonl";
    public const long DefaultMaxBytes = 1024 * 1024;

    // Room for a flush of many events from the start, so a large first flush in play does not grow it.
    private readonly MemoryStream buffer = new(16 * 1024);
    private Utf8JsonWriter? writer;
    private LineFile? file;
    private Runtime? owner;
    private bool failureReported;
    private bool recoveryReported;

    /// <summary>A log in <paramref name="directory"/>; null keeps nothing (events are counted only).</summary>
    public AnalyticsEventLog(string? directory, string fileName = DefaultFileName, long maxBytes = DefaultMaxBytes)
    {
        if (maxBytes < 256) throw new ArgumentOutOfRangeException(nameof(maxBytes), maxBytes, "The analytics file needs room for at least one event.");
        if (fileName.Length == 0 || fileName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
            throw new ArgumentException($"'{fileName}' is not a usable file name.", nameof(fileName));
        if (directory is not null)
        {
            if (directory.Trim().Length == 0) throw new ArgumentException("The analytics folder must be named.", nameof(directory));
            FilePath = Path.Combine(Path.GetFullPath(directory), fileName);
        }
        MaxBytes = maxBytes;
    }

    /// <summary>The run's log, over the host's data folder (memory only when the run has none).</summary>
    public static AnalyticsEventLog Of(Runtime runtime)
    {
        var log = runtime.GetService<AnalyticsEventLog>();
        if (log is not null) return log;
        log = new AnalyticsEventLog(runtime.GetService<HostContext>()?.DataDirectory) { owner = runtime };
        runtime.AddStageHandler(FrameStage.EndOfFrame, log.CloseInBackground);
        runtime.SetService(log);
        return log;
    }

    public string? FilePath { get; }
    public string? PreviousFilePath => FilePath is null ? null : FilePath + ".1";
    public long MaxBytes { get; }

    /// <summary>Events handed to the log in this run (written or not).</summary>
    public long EventsAppended { get; private set; }

    /// <summary>Whether the file is held open for the next append.</summary>
    public bool IsFileOpen => file is { IsOpen: true };

    /// <summary>Opens the file's stream (tests put one in that fails as a full disk does).</summary>
    internal Func<string, Stream>? OpenStream { get; set; }

    /// <summary>Appends the events, in order, as one JSON line each.</summary>
    public void Append(IReadOnlyList<AnalyticsEvent> events)
    {
        if (events.Count == 0) return;
        EventsAppended += events.Count;
        if (FilePath is null) return;
        buffer.SetLength(0);
        var w = writer ??= new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = false });
        for (int i = 0; i < events.Count; i++)
        {
            w.Reset(buffer);
            WriteEvent(w, events[i]);
            w.Flush();
            buffer.WriteByte((byte)'\n');
        }
        try
        {
            // A file found too large is rolled over before it is opened: it is never read (nor cut) at all.
            if (file is null && PathProbe.Of(FilePath) is { IsRegular: true, Length: > 0 } found && found.Length + buffer.Length > MaxBytes)
                File.Move(FilePath, PreviousFilePath!, overwrite: true);
            var f = file ??= NewFile();
            // From the file's end as it is now, whatever else appended to it or cut it short.
            long existing = f.Length;
            if (existing > 0 && existing + buffer.Length > MaxBytes)
            {
                CloseFile();
                File.Move(FilePath, PreviousFilePath!, overwrite: true);
                f = file = NewFile();
            }
            f.Append(buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
            if (failureReported && !recoveryReported)
            {
                recoveryReported = true;
                Log.Info($"Analytics events reach '{FilePath}' again.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CloseFile();
            if (failureReported) return;
            failureReported = true;
            Log.Warning($"Analytics events cannot be written to '{FilePath}' ({e.Message}); they are dropped until it can be written again.");
        }
        finally
        {
            // Writes made on the way out (a pause's flush) leave nothing open behind them.
            if (owner is { IsPaused: true } or { HasFocus: false }) CloseFile();
        }
    }

    private LineFile NewFile() => new(FilePath!, OpenStream, FileRole.Analytics)
    {
        SetAsideReported = (aside, why) => Log.Warning($"The analytics file '{FilePath}' was set aside to '{aside}' ({why}); a new one begins."),
    };

    /// <summary>Closes the file; the next append opens it again.</summary>
    public void Dispose() => CloseFile();

    private void CloseFile()
    {
        var f = file;
        file = null;
        f?.Dispose();
    }

    private void CloseInBackground()
    {
        if (file is not null && owner is { IsPaused: true } or { HasFocus: false }) CloseFile();
    }

    /// <summary>The one-line JSON form of an event (also used for the SDKs' debug lines).</summary>
    public static string ToJson(AnalyticsEvent e)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream)) WriteEvent(writer, e);
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void WriteEvent(Utf8JsonWriter w, AnalyticsEvent e)
    {
        w.WriteStartObject();
        w.WriteString("sdk", e.Sdk);
        w.WriteString("name", e.Name);
        w.WriteStartObject("parameters");
        var parameters = e.Parameters;
        for (int i = 0; i < parameters.Count; i++)
        {
            var p = parameters[i];
            w.WritePropertyName(p.Key);
            WriteValue(w, p.Value);
        }
        w.WriteEndObject();
        if (e.ValueToSum is double v) w.WriteNumber("valueToSum", v);
        w.WriteNumber("time", Math.Round(e.Time, 3));
        w.WriteEndObject();
    }

    private static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case bool b: w.WriteBooleanValue(b); break;
            case string s: w.WriteStringValue(s); break;
            case int i: w.WriteNumberValue(i); break;
            case long l: w.WriteNumberValue(l); break;
            case float f when float.IsFinite(f): w.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): w.WriteNumberValue(d); break;
            case decimal m: w.WriteNumberValue(m); break;
            case IFormattable f: w.WriteStringValue(f.ToString(null, CultureInfo.InvariantCulture)); break;
            default: w.WriteStringValue(value.ToString()); break;
        }
    }
}
