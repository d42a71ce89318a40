using System.Diagnostics;

namespace Drenvik.FuzzDrill;

/// <summary>What every drill case does around a run of the program: run it with its output caught and a time limit,
/// sum up what it said, and make and clear the folders it runs in.</summary>
public static class ChildRun
{
    /// <summary>Runs <paramref name="file"/>, its input closed; a run past <paramref name="timeout"/> seconds is killed
    /// with all it started. <paramref name="env"/> entries set to null are taken out of the child's environment.</summary>
    public static (int Code, string Output, string Error, bool TimedOut) Run(string file, IEnumerable<string> arguments, double timeout,
        IDictionary<string, string?>? env = null, string? cwd = null)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false };
        if (cwd is not null) info.WorkingDirectory = cwd;
        foreach (var a in arguments) info.ArgumentList.Add(a);
        info.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        foreach (var (k, v) in env ?? new Dictionary<string, string?>())
        {
            if (v is null) info.Environment.Remove(k);
            else info.Environment[k] = v;
        }
        using var p = Process.Start(info)!;
        p.StandardInput.Close();
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(timeout)))
        {
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            p.WaitForExit();
            return (-1, output.Result, error.Result, true);
        }
        return (p.ExitCode, output.Result, error.Result, false);
    }

    /// <summary>The last three lines of <paramref name="text"/>, on one line: enough to tell one failure from another in a table.</summary>
    public static string Last(string text)
    {
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return string.Join(" | ", lines.TakeLast(3)).Trim();
    }

    public static void CopyDirectory(string from, string to)
    {
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target);
        }
    }

    /// <summary>Clears a case's folder; one that will not go (a file the case made unreadable) is left for the next clean-up.</summary>
    public static void TryDelete(string dir)
    {
        try { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
