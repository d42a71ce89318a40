using System.Diagnostics;
using _Drenvik_;
using Engine.Content;
using Engine.Core;
using Engine.Hosting;
using Packages.SaveStore;

namespace Drenvik.Desktop;

/// <summary>
/// The content check before any window opens: every scene and data file on a throw-away runtime, skipped at a
/// start whose content a stamp says this program already found good.
/// </summary>
public static class ContentCheck
{
    /// <summary>How this start's content check went, for the report: "full" or "stamp" (skipped, the content unchanged since it passed).</summary>
    internal static string LastKind { get; private set; } = "full";

    /// <summary>Seconds the content check (or the look at the stamp) took at this start.</summary>
    internal static double LastSeconds { get; private set; }

    /// <summary>
    /// The full content check, skipped when a stamp beside the content or in the data folder says this
    /// program found exactly these files good. A passing check leaves its stamp in the data folder.
    /// </summary>
    public static List<ContentError> RunUnlessStamped(HostContext context)
    {
        long started = Stopwatch.GetTimestamp();
        try
        {
            var digest = ContentStamp.Compute(context.ContentDirectory);
            var dataStamp = Path.Combine(context.DataDirectory, ContentStamp.FileName);
            if (digest is not null
                && (ContentStamp.Matches(Path.Combine(context.ContentDirectory, ContentStamp.FileName), digest) || ContentStamp.Matches(dataStamp, digest)))
            {
                LastKind = "stamp";
                return new List<ContentError>();
            }
            LastKind = "full";
            var warnings = new List<ContentError>();
            var problems = Run(context, warnings);
            foreach (var w in warnings) Log.Warning("Content: " + w);
            if (problems.Count == 0 && digest is not null) ContentStamp.Write(dataStamp, digest);
            return problems;
        }
        finally
        {
            LastSeconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        }
    }


    /// <summary>The check alone; <paramref name="dataDir"/> null (no home folder) only means no stamp is left behind.</summary>
    internal static int Validate(LaunchOptions options, string? dataDir, TextWriter output, TextWriter error)
    {
        var context = new HostContext
        {
            // Nothing is read or written there by the check itself.
            DataDirectory = dataDir ?? Path.Combine(Path.GetTempPath(), "drenvik-content-check"),
            ContentDirectory = options.ContentDir ?? AppPaths.DefaultContentDirectory(),
            Headless = true,
        };
        // Taken before the check, so a file changed while it runs is not vouched for.
        var digest = ContentStamp.Compute(context.ContentDirectory);
        var warnings = new List<ContentError>();
        var problems = Run(context, warnings);
        foreach (var w in warnings) error.WriteLine("drenvik: warning: " + w);
        if (problems.Count > 0)
        {
            Say(problems, error);
            return (int)ExitCode.CannotStart;
        }
        // Checked in full whatever any stamp says; its own stamp lets the next start skip it (and a publish ships it).
        if (digest is not null && dataDir is not null)
        {
            try
            {
                Directory.CreateDirectory(dataDir);
                ContentStamp.Write(Path.Combine(dataDir, ContentStamp.FileName), digest);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        output.WriteLine("Content is valid.");
        return (int)ExitCode.Ok;
    }


    /// <summary>Every problem the check found, one a line, and that nothing was started.</summary>
    internal static void Say(IReadOnlyList<ContentError> problems, TextWriter error)
    {
        foreach (var p in problems) error.WriteLine("drenvik: " + p);
        error.WriteLine($"drenvik: {problems.Count} content problem(s); nothing was started.");
    }

    /// <summary>
    /// Checks every scene and data file on a throw-away runtime, before any window opens; what the game can do
    /// without (an optional file missing) goes to <paramref name="warnings"/> when given.
    /// </summary>
    public static List<ContentError> Run(HostContext context, List<ContentError>? warnings = null)
    {
        // The check's throw-away run records nothing.
        if (context.RecordAudioPath is not null)
            context = new HostContext { DataDirectory = context.DataDirectory, ContentDirectory = context.ContentDirectory, Headless = context.Headless, Options = context.Options };
        var host = new HeadlessHost(context: context, strict: false);
        try
        {
            // A store in memory: checking content must not read, or set aside, the save in the data folder.
            new SaveStore(null).Attach(host.Runtime);
            new DrenvikGame().Configure(host.Runtime, context);
            return ContentValidator.Validate(host.Runtime, warnings);
        }
        catch (ContentException e)
        {
            return e.Errors.ToList();
        }
    }
}
