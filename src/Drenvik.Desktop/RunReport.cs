using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Serialization;
using _Drenvik_;
using Engine.Core;
using Engine.Hosting;
using Packages.SaveStore;

namespace Drenvik.Desktop;

/// <summary>What a run leaves behind for whoever started it: the JSON report, the first interactive frame, and word of an unsaved run.</summary>
public static class RunReport
{
    /// <summary>False (said on <paramref name="error"/>) when the closing save could not reach the file.</summary>
    internal static bool ProgressSaved(Runtime runtime, TextWriter error)
    {
        var store = runtime.GetService<SaveStore>();
        if (store is null || !store.HasUnsavedChanges || store.FilePath is null) return true;
        error.WriteLine($"drenvik: the progress of this run could not be saved to '{store.FilePath}'.");
        return false;
    }

    internal static double SecondsSinceStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;

    /// <summary>
    /// The first interactive frame: seconds from the process's start to the end of the first frame in which
    /// the main menu would take a drag, that frame's number and the game time it had reached; in a window
    /// also the seconds to the first frame shown.
    /// </summary>
    internal static object StartupEntry(Runtime runtime, int frame, double? firstDrawnFrameSeconds = null)
    {
        double seconds = SecondsSinceStart();
        return new
        {
            firstInteractiveFrameSeconds = Math.Round(seconds, 3), frame, gameSeconds = Math.Round(runtime.Time.Time, 3),
            firstDrawnFrameSeconds = firstDrawnFrameSeconds is { } drawn ? Math.Round(drawn, 3) : (double?)null,
            contentCheck = ContentCheck.LastKind, contentCheckSeconds = Math.Round(ContentCheck.LastSeconds, 3),
        };
    }

    /// <summary>The process's peak resident memory and the managed heap as the run ends (MiB), with the collections so far.</summary>
    private static object Memory()
    {
        const double MiB = 1024 * 1024;
        var gc = GC.GetGCMemoryInfo();
        return new
        {
            peakWorkingSetMiB = Math.Round(Process.GetCurrentProcess().PeakWorkingSet64 / MiB, 1),
            managedHeapMiB = Math.Round(gc.HeapSizeBytes / MiB, 1),
            managedCommittedMiB = Math.Round(gc.TotalCommittedBytes / MiB, 1),
            collections = new[] { GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2) },
        };
    }

    /// <summary>Writes the run's report; false (said on <paramref name="error"/>) when it could not be written.</summary>
    public static bool Write(string path, Runtime runtime, DrenvikGame game, object frameStatistics, int frames, TimeSpan wall, TextWriter error,
        object? startup = null, IEnumerable<(string Key, object? Value)>? extraSections = null)
    {
        var report = new Dictionary<string, object?>
        {
            ["version"] = BuildInfo.Version,
            ["frames"] = frames,
            ["wallSeconds"] = Math.Round(wall.TotalSeconds, 3),
            ["gameSeconds"] = Math.Round(runtime.Time.Time, 3),
            ["frameStatistics"] = frameStatistics,
            ["errorsLogged"] = Log.ErrorCount,
            ["memory"] = Memory(),
        };
        if (startup is not null) report["startup"] = startup;
        foreach (var (key, value) in game.ReportSections(runtime)) report[key] = value;
        if (extraSections is not null)
            foreach (var (key, value) in extraSections) report[key] = value;
        var bytes = JsonSerializer.SerializeToUtf8Bytes(report, new JsonSerializerOptions { WriteIndented = true, NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals });
        // Whole or not at all: a full disk or `ulimit -f` leaves the earlier report, never half of this one.
        if (GuardedFile.TryWriteAtomically(path, FileRole.Report, bytes, out var problem, flushToDisk: false)) return true;
        error.WriteLine($"drenvik: the report could not be written: {problem}");
        return false;
    }
}
