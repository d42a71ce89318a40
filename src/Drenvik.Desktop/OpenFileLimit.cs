using System.Runtime.InteropServices;

namespace Drenvik.Desktop;

/// <summary>
/// How many files the process may hold open (ulimit -n). The .NET runtime keeps every assembly it loads open,
/// so a run holds about a hundred files; below that the runtime fails to load its own code somewhere in play,
/// which no handler can catch. So the soft limit is raised towards the hard one, and a limit that is still too
/// low stops the start with a message that says what to do.
/// </summary>
public static class OpenFileLimit
{
    /// <summary>What a run needs with room to spare: a headless run peaks at about 100 open files, the window at about 110.</summary>
    public const int Needed = 160;

    /// <summary>The limit now (raised when it could be); null where it cannot be asked.</summary>
    public static long? RaiseAndRead()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            if (getrlimit(RLIMIT_NOFILE, out var limit) != 0) return null;
            if (limit.Current < Needed && limit.Maximum > limit.Current)
            {
                var raised = limit with { Current = Math.Min(limit.Maximum, 4096UL) };
                if (setrlimit(RLIMIT_NOFILE, in raised) == 0) limit = raised;
            }
            return limit.Current > long.MaxValue ? long.MaxValue : (long)limit.Current;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>False (said on <paramref name="error"/>) when too few files may be open for a run.</summary>
    public static bool Enough(TextWriter error)
    {
        if (RaiseAndRead() is not long limit || limit >= Needed) return true;
        error.WriteLine($"drenvik: only {limit} files may be open at once (ulimit -n {limit}); a run needs about {Needed}. Raise the limit (ulimit -n 1024) and start again. Nothing was started.");
        return false;
    }

    private const int RLIMIT_NOFILE = 7;

    private readonly record struct RLimit(ulong Current, ulong Maximum);

    [DllImport("libc", SetLastError = true)]
    private static extern int getrlimit(int resource, out RLimit limit);

    [DllImport("libc", SetLastError = true)]
    private static extern int setrlimit(int resource, in RLimit limit);
}
