using System.Diagnostics;
using System.Text;
using Drenvik.Desktop;
using Packages.SaveStore;

namespace Drenvik.FuzzDrill;

/// <summary>One hostile environment for a run of the real program: something else in place of a file it opens, or a condition of the process.</summary>
public sealed record EnvironmentCase(string Name, string? File, string? Kind, string? Condition)
{
    /// <summary>The file is only opened by a run in the window (its placement, a screenshot).</summary>
    public bool NeedsWindow { get; init; }

    public override string ToString() => Name;
}

/// <summary>How a case went: an outcome for the table, and what broke (null when the case held).</summary>
public sealed record EnvironmentOutcome(string Outcome, string? Failure, string Detail = "");

/// <summary>
/// The drill's environment: every file the program reads or writes made a named pipe, a link to /dev/zero, a folder
/// or an unreadable file; a closed console; too few open files or too small a file size allowed; no home folder;
/// files of 20 GB. A case holds when the program neither hangs nor crashes, says what it refused naming the file or
/// the limit, and loses no progress: the save it leaves holds at least the level it started from.
/// </summary>
public static class Environments
{
    public static readonly string[] Kinds = { "named pipe", "link to /dev/zero", "folder", "unreadable file" };

    /// <summary>Every file a run opens, by where it lives: "data/" the data folder, "content/" the content folder.</summary>
    public static readonly (string Name, string Path, bool Window)[] Files =
    {
        ("save", "data/save.json", false),
        ("save's leftover temporary", "data/save.json.1-1.tmp", false),
        ("content stamp", "data/content-check.stamp", false),
        ("shipped content stamp", "content/content-check.stamp", false),
        ("log", "data/drenvik.log", false),
        ("analytics", "data/analytics.jsonl", false),
        ("lock", "data/drenvik.lock", false),
        ("report", "data/report.json", false),
        ("recorded audio", "data/audio.wav", false),
        ("recording's cue list", "data/audio.cues.tsv", false),
        ("scene", "content/Scenes/Level1.json", false),
        ("settings", "content/Resources/Offline System/Settings.json", false),
        ("stray file in the content folder", "content/notes.txt", false),
        ("window placement", "data/window.json", true),
        ("screenshot", "data/shot.png", true),
    };

    public static readonly string[] Conditions =
    {
        "stdout closed", "stderr closed", "stdin, stdout and stderr closed", "--help with stdout closed", "a wrong argument with stderr closed",
        "ulimit -n 64", "ulimit -f 1",
        "HOME missing", "no HOME nor XDG_DATA_HOME, as nobody", "analytics 20 GB with no line end", "log 20 GB", "save 20 GB",
    };

    /// <summary>Every file in every kind, and every condition.</summary>
    public static List<EnvironmentCase> All(bool window)
    {
        var all = new List<EnvironmentCase>();
        foreach (var (name, path, needsWindow) in Files)
            if (window || !needsWindow)
                foreach (var kind in Kinds) all.Add(new EnvironmentCase($"{name} a {kind}", path, kind, null) { NeedsWindow = needsWindow });
        foreach (var c in Conditions) all.Add(new EnvironmentCase(c, null, null, c));
        return all;
    }

    /// <summary>The short form: each file once, its kind taken in turn, and every condition.</summary>
    public static List<EnvironmentCase> Short(bool window)
    {
        var all = new List<EnvironmentCase>();
        int i = 0;
        foreach (var (name, path, needsWindow) in Files)
        {
            if (needsWindow && !window) continue;
            var kind = Kinds[i++ % Kinds.Length];
            all.Add(new EnvironmentCase($"{name} a {kind}", path, kind, null) { NeedsWindow = needsWindow });
        }
        // The two that hung and crashed the start, whatever kinds the turn gave the stamp.
        foreach (var kind in new[] { "named pipe", "link to /dev/zero" })
            if (!all.Any(c => c.File == "data/content-check.stamp" && c.Kind == kind))
                all.Add(new EnvironmentCase($"content stamp a {kind}", "data/content-check.stamp", kind, null));
        foreach (var c in Conditions) all.Add(new EnvironmentCase(c, null, null, c));
        return all;
    }

    public static bool IsRoot => OperatingSystem.IsLinux() && Environment.UserName == "root";

    public static bool HasXvfb => Which("xvfb-run");

    /// <summary>Runs one case through <paramref name="program"/> (drenvik.dll) in a folder of its own under <paramref name="work"/>.</summary>
    /// <param name="seedSave">A real save at <paramref name="seedLevel"/>, put in the data folder first.</param>
    public static EnvironmentOutcome Run(EnvironmentCase c, string program, string shippedContent, byte[] seedSave, int seedLevel, string work, double timeout)
    {
        var dir = Path.Combine(work, "env-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(dir, "data");
        var content = Path.Combine(dir, "content");
        var cwd = Path.Combine(dir, "cwd");
        try
        {
            Directory.CreateDirectory(data);
            Directory.CreateDirectory(cwd);
            ChildRun.CopyDirectory(shippedContent, content);
            bool damagedSave = c.Condition is "stdout closed" or "stderr closed" or "stdin, stdout and stderr closed";
            // With the console closed, a damaged save is what must still be said (in the log) and set aside.
            System.IO.File.WriteAllBytes(Path.Combine(data, SaveStore.DefaultFileName), damagedSave ? "x\n"u8.ToArray() : seedSave);
            string? target = c.File is null ? null : Path.Combine(dir, c.File);
            bool asNobody = c.Kind == "unreadable file" || c.Condition == "no HOME nor XDG_DATA_HOME, as nobody";
            if (target is not null) Plant(target, c.Kind!, c.File == "data/save.json" ? seedSave : "x\n"u8.ToArray());
            string? huge = c.Condition switch
            {
                "analytics 20 GB with no line end" => Path.Combine(data, "analytics.jsonl"),
                "log 20 GB" => Path.Combine(data, "drenvik.log"),
                "save 20 GB" => Path.Combine(data, SaveStore.DefaultFileName),
                _ => null,
            };
            const long HugeBytes = 20L * 1024 * 1024 * 1024;
            if (huge is not null)
                using (var f = new FileStream(huge, FileMode.Create)) f.SetLength(HugeBytes); // sparse: no disk taken
            if (asNobody && IsRoot) Own(dir);

            var args = new List<string>();
            if (c.NeedsWindow) args.AddRange(new[] { "--frames", "150", "--autoplay" });
            else args.AddRange(new[] { "--headless", "--autoplay", "--levels", "1" });
            args.AddRange(new[] { "--ads", "nofill", "--content-dir", content, "--report", Path.Combine(data, "report.json") });
            bool noHome = c.Condition is "HOME missing" or "no HOME nor XDG_DATA_HOME, as nobody";
            if (!noHome) args.AddRange(new[] { "--data-dir", data });
            if (c.File is "data/audio.wav" or "data/audio.cues.tsv") args.AddRange(new[] { "--record-audio", Path.Combine(data, "audio.wav") });
            if (c.File == "data/shot.png") args.AddRange(new[] { "--screenshot", Path.Combine(data, "shot.png") });

            var env = new Dictionary<string, string?> { ["DRENVIK_ERROR_WINDOW"] = "0" };
            if (noHome) { env["HOME"] = c.Condition == "HOME missing" ? "/nonexistent" : null; env["XDG_DATA_HOME"] = null; }
            // The runtime's own code pages need ~8 MB of file size to start (W^X double mapping); without them the
            // case reaches the game's writes.
            if (c.Condition == "ulimit -f 1") env["DOTNET_EnableWriteXorExecute"] = "0";
            // The command line's own output, to a closed console.
            if (c.Condition == "--help with stdout closed") { args.Clear(); args.Add("--help"); }
            if (c.Condition == "a wrong argument with stderr closed") { args.Clear(); args.Add("--bogus"); }
            string shell = c.Condition switch
            {
                "stdout closed" or "--help with stdout closed" => "exec \"$@\" >&-",
                "stderr closed" or "a wrong argument with stderr closed" => "exec \"$@\" 2>&-",
                "stdin, stdout and stderr closed" => "exec \"$@\" <&- >&- 2>&-",
                "ulimit -n 64" => "ulimit -n 64 && exec \"$@\"",
                "ulimit -f 1" => "ulimit -f 1 && exec \"$@\"",
                _ => "exec \"$@\"",
            };
            var command = new List<string>();
            if (asNobody && IsRoot) command.AddRange(new[] { "setpriv", "--reuid=65534", "--regid=65534", "--clear-groups" });
            if (c.NeedsWindow) command.AddRange(new[] { "xvfb-run", "-a", "-s", "-screen 0 1280x1024x24" });
            command.AddRange(new[] { "dotnet", program });
            command.AddRange(args);
            var run = Shell(shell, command, env, cwd, timeout);

            string said = run.Error + ReadLog(data);
            string where = $"exit {run.Code}: {ChildRun.Last(run.Error)}";
            if (run.TimedOut) return new("hang", "no end within the time", where);
            if (said.Contains("Unhandled exception", StringComparison.Ordinal) || run.Code is < 0 or > (int)ExitCode.FolderInUse)
                return new("crash", where, where);
            string outcome = (ExitCode)run.Code switch
            {
                ExitCode.Ok => "played",
                ExitCode.Failed => "played, said what it could not write",
                ExitCode.WrongArgument => "refused: wrong argument",
                ExitCode.CannotStart => "refused: cannot start",
                _ => "refused: data folder unusable",
            };
            // A refusal or a failure names what it is about.
            string named = target is not null ? Path.GetFileName(target) : c.Condition switch
            {
                "ulimit -n 64" => "ulimit -n",
                "ulimit -f 1" => "EFBIG",
                "HOME missing" or "no HOME nor XDG_DATA_HOME, as nobody" => "HOME",
                _ => "",
            };
            if (run.Code != 0 && named.Length > 0 && !said.Contains(named, StringComparison.Ordinal))
                return new("said nothing clear", $"exit {run.Code} without naming '{named}': {ChildRun.Last(said)}", where);

            string? expected = c.Condition switch
            {
                "ulimit -n 64" or "HOME missing" or "no HOME nor XDG_DATA_HOME, as nobody" => run.Code == (int)ExitCode.CannotStart ? null : "expected exit 3",
                "ulimit -f 1" => run.Code == (int)ExitCode.Failed ? null : "expected exit 1 (nothing could be saved)",
                "a wrong argument with stderr closed" => run.Code == (int)ExitCode.WrongArgument ? null : "expected exit 2",
                null => null,
                _ => run.Code == (int)ExitCode.Ok ? null : "expected exit 0",
            };
            if (expected is not null) return new("unexpected exit", $"{expected}: {where}", where);
            if (noHome && Directory.EnumerateFileSystemEntries(cwd).Any())
                return new("wrote where it was started", "files appeared in the working folder: " + string.Join(", ", Directory.EnumerateFileSystemEntries(cwd)), where);
            if (damagedSave && !said.Contains("could not be read", StringComparison.Ordinal))
                return new("said nothing", "the damaged save was not reported in the log", where);
            if (huge is not null)
            {
                // Set aside or rolled over whole, never emptied.
                var kept = Directory.GetFiles(data, Path.GetFileName(huge) + "*").Where(f => f != huge && new FileInfo(f).Length == HugeBytes).ToList();
                if (kept.Count != 1) return new("lost a file", $"the 20 GB {Path.GetFileName(huge)} was not kept whole under another name", where);
            }
            if (Progress(c, data, seedLevel, seedSave, damagedSave || huge?.EndsWith(SaveStore.DefaultFileName) == true) is string lost)
                return new("progress lost", lost, where);
            return new(outcome, null, where);
        }
        finally
        {
            ChildRun.TryDelete(dir);
        }
    }

    /// <summary>What is wrong with the progress the run left, or null: the save holds at least the level it began at, or the save that was put out of the way is kept.</summary>
    private static string? Progress(EnvironmentCase c, string data, int seedLevel, byte[] seedSave, bool startedWithoutProgress)
    {
        var savePath = Path.Combine(data, SaveStore.DefaultFileName);
        if (c.File == "data/save.json")
        {
            if (c.Kind == "unreadable file" && !Directory.GetFiles(data, "save.json.unreadable-*").Any(f => new FileInfo(f).Length == seedSave.Length))
                return "the unreadable save was not kept";
            return null;
        }
        if (c.Condition is "HOME missing" or "no HOME nor XDG_DATA_HOME, as nobody" or "--help with stdout closed" or "a wrong argument with stderr closed") return null;
        if (startedWithoutProgress) return System.IO.File.Exists(savePath) ? null : "no new save was written after the old one was set aside";
        if (!System.IO.File.Exists(savePath)) return "the save is gone";
        int level = new SaveStore(data).GetInt("CLN", 0);
        return level >= seedLevel ? null : $"the save holds level {level}, less than the {seedLevel} it started from";
    }

    private static void Plant(string path, string kind, byte[] unreadableBytes)
    {
        if (System.IO.File.Exists(path)) System.IO.File.Delete(path);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (kind)
        {
            case "named pipe":
                using (var p = Process.Start("mkfifo", new[] { path })!) p.WaitForExit();
                break;
            case "link to /dev/zero":
                System.IO.File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            default:
                System.IO.File.WriteAllBytes(path, unreadableBytes);
                if (!OperatingSystem.IsWindows()) System.IO.File.SetUnixFileMode(path, UnixFileMode.None);
                break;
        }
    }

    private static void Own(string dir)
    {
        using var p = Process.Start("chown", new[] { "-R", "65534:65534", dir })!;
        p.WaitForExit();
    }

    /// <summary>The run's log, if it is a log: read through the guarded open (a pipe in its place must not stop the drill either).</summary>
    private static string ReadLog(string data) =>
        Engine.Hosting.GuardedFile.TryReadAll(Path.Combine(data, "drenvik.log"), new Engine.Hosting.FileRole("log file", 64 * 1024 * 1024), out var bytes, out _)
            ? Encoding.UTF8.GetString(bytes) : "";

    /// <summary>Runs <paramref name="command"/> under /bin/sh with <paramref name="script"/> (which ends in exec "$@"), its output captured.</summary>
    public static (int Code, string Output, string Error, bool TimedOut) Shell(string script, IReadOnlyList<string> command, IDictionary<string, string?> env, string cwd, double timeout) =>
        ChildRun.Run("/bin/sh", new[] { "-c", script, "sh" }.Concat(command), timeout, env, cwd);

    private static bool Which(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && System.IO.File.Exists(Path.Combine(d, name)));
}
