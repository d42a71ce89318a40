/*
 * Runs the drill from start to end and reports through its exit code: 0 when no case failed, 1
 * when some did, 2 when it could not begin. It finds and, unless given a program, builds the game,
 * then plays it once to get a real save. The damaged saves and content files are all drawn up
 * front on one thread, and then saves, content and environment cases run in that order, each group
 * in parallel. Every case yields a Result in a shared bag, which is sorted, grouped and printed
 * once the work folder has been deleted.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Drenvik.Desktop;
using Drenvik.FuzzDrill;
using static Drenvik.FuzzDrill.ChildRun;
using Engine.Core;
using Packages.SaveStore;

// The long fuzz drill. Every case is a damaged copy of a real save or of a content file, or a hostile environment,
// run through the real Release program: a save must be read or set aside (exit 0, and the save it leaves reads back
// with no warning); a content file must be reported by --validate-content naming the file (and the entry or
// field when its JSON is whole), or pass and then be played by the autopilot without an error; an environment
// case (Environments.cs) must end, name what it refused, and lose no progress. A crash is any other exit code or
// an unhandled exception, a hang a case that outlasts its time.
var options = Options.Parse(args);
// BaseDirectory ends in a separator, so the first step up only strips that. GetDirectoryName gives
// null at the root, which ends the search.
var repository = AppContext.BaseDirectory;
while (repository is not null && !File.Exists(Path.Combine(repository, "Drenvik.slnx"))) repository = Path.GetDirectoryName(repository);
if (repository is null) { Console.Error.WriteLine("fuzz-drill: run from inside the repository."); return 2; }

var program = options.Program ?? Path.Combine(repository, "src/Drenvik.Desktop/bin/Release/net10.0/drenvik.dll");
// A program given by option is used as it is, and only the default one is built first.
if (options.Program is null)
{
    Console.WriteLine("Building the Release program...");
    if (Run("dotnet", new[] { "build", "-c", "Release", "-v", "q", "--nologo", Path.Combine(repository, "src/Drenvik.Desktop") }, 600).Code != 0)
    {
        Console.Error.WriteLine("fuzz-drill: the build failed.");
        return 2;
    }
}
// The random name keeps two drills running at once out of each other's folders.
var work = Path.Combine(Path.GetTempPath(), "drenvik-fuzzdrill-" + Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(work);
// Taken from beside the program, so with --program the content tested is that build's own.
var shippedContent = Path.Combine(Path.GetDirectoryName(program)!, "Content");
// Parallel cases add to it, so it must be a concurrent collection; its order means nothing until
// the sort below.
var results = new ConcurrentBag<Result>();
var watch = Stopwatch.StartNew();
try
{
    // The seed save: a real one, after some play.
    var seedDir = Path.Combine(work, "seed");
    // A return from here still passes through the finally, so the work folder goes away on a
    // failed seed run too.
    var seedRun = Game(new[] { "--headless", "--frames", "120", "--level", "3", "--data-dir", seedDir }, 120);
    if (seedRun.Code != 0) { Console.Error.WriteLine("fuzz-drill: the seed run failed: " + seedRun.Error); return 2; }
    var realSave = File.ReadAllBytes(Path.Combine(seedDir, SaveStore.DefaultFileName));

    var random = new Random(options.Seed);
    // ToList makes all the draws here, in order and on one thread, because Random is neither
    // thread-safe nor repeatable when parallel cases draw from it. The content cases draw on from
    // where this leaves off, so another --saves count changes the content damage under the same
    // seed.
    var saveCases = Enumerable.Range(0, options.Saves).Select(i => (i, Mutations.OfSave(realSave, random))).ToList();
    Console.WriteLine($"{saveCases.Count} damaged saves, {options.Jobs} at a time (seed {options.Seed})...");
    Parallel.ForEach(saveCases, new ParallelOptions { MaxDegreeOfParallelism = options.Jobs }, c => results.Add(SaveCase(c.i, c.Item2)));

    string[] targets =
    {
        "Scenes/Level1.json", "Scenes/Level2.json", "Scenes/Level3.json", "Scenes/Level4.json", "Scenes/Level5.json", "Scenes/Generated.json",
        "Resources/Offline System/Settings.json", "Resources/Game Currency System/Settings.json", "Resources/Advertising System/Settings.json",
        "Resources/Advertising System/Android Live Ads.json", "Resources/Analytics System/Settings.json", "Resources/Pooling System/Settings.json",
        "Resources/AppMetrica.json", "Resources/Skins/Common/02 Candy.json", "Resources/Skins/Rare/03 Galaxy.json", "Resources/Graphics System/Quality 2 Medium.json",
        "Resources/House Ads/Settings.json", "Resources/Debugging System/Settings.json",
    };
    // Names the build does not ship are dropped, which changes how the cases below spread over the
    // files.
    targets = targets.Where(t => File.Exists(Path.Combine(shippedContent, t))).ToArray();
    var contentCases = Enumerable.Range(0, options.Content).Select(i =>
    {
        // Files are taken in turn, not drawn. With all 18 present, 1000 cases give the first ten
        // files 56 each and the other eight 55.
        var file = targets[i % targets.Length];
        return (i, file, Mutations.OfContent(File.ReadAllBytes(Path.Combine(shippedContent, file)), random));
    }).ToList();
    Console.WriteLine($"{contentCases.Count} damaged content files over {targets.Length} files...");
    Parallel.ForEach(contentCases, new ParallelOptions { MaxDegreeOfParallelism = options.Jobs }, c => results.Add(ContentCase(c.i, c.file, c.Item3)));

    // The environment: every file the program opens as a pipe, a device, a folder or unreadable; a closed console;
    // low limits; no home. Each case several times over, as a race shows only now and then.
    var seedLevel = new SaveStore(seedDir).GetInt("CLN", 1);
    var environment = Environments.All(window: Environments.HasXvfb);
    // Gives every case of every round its own number: with 40 kinds, round 2 and k = 3 give 83.
    var envCases = Enumerable.Range(0, options.Environment).SelectMany(round => environment.Select((c, k) => (i: round * environment.Count + k, c))).ToList();
    Console.WriteLine($"{envCases.Count} environment cases ({environment.Count} kinds, {options.Environment} rounds{(Environments.HasXvfb ? "" : "; no xvfb-run, so none in the window")})...");
    Parallel.ForEach(envCases, new ParallelOptions { MaxDegreeOfParallelism = options.Jobs }, e =>
    {
        var outcome = Environments.Run(e.c, program, shippedContent, realSave, seedLevel, work, options.Timeout);
        // A case without a Kind must have a Condition, which then serves as its kind. The name
        // goes in Detail, which the table by name groups on.
        results.Add(new Result("environment", e.i, e.c.Kind ?? e.c.Condition!, e.c.Name) { Outcome = outcome.Outcome, Failure = outcome.Failure is null ? null : outcome.Failure + " | " + outcome.Detail });
    });
}
finally
{
    // A folder that cannot be removed is left behind, so that an IOException here does not cost
    // the whole report.
    try { Directory.Delete(work, true); } catch (IOException) { }
}

// Puts the cases in the same order on every run, whichever finished first. GroupBy keeps that
// order within each group.
var all = results.OrderBy(r => r.Area).ThenBy(r => r.Case).ToList();
Console.WriteLine();
foreach (var area in all.GroupBy(r => r.Area))
{
    Console.WriteLine($"{area.Key}: {area.Count()} cases");
    // Shares are of the area and not of the whole run; the 100.0 makes the division a
    // floating-point one.
    foreach (var outcome in area.GroupBy(r => r.Outcome).OrderByDescending(g => g.Count()))
        Console.WriteLine($"  {outcome.Key,-28} {outcome.Count(),6}  ({100.0 * outcome.Count() / area.Count():0.0} %)");
    foreach (var kind in area.GroupBy(r => r.Kind).OrderBy(g => g.Key))
        Console.WriteLine($"    {kind.Key,-26} {kind.Count(),6}: " + string.Join(", ", kind.GroupBy(r => r.Outcome).Select(g => $"{g.Key} {g.Count()}")));
}
// Each environment case by name, for the fault table.
var byName = all.Where(r => r.Area == "environment").GroupBy(r => r.Detail).OrderBy(g => g.Key, StringComparer.Ordinal).ToList();
if (byName.Count > 0)
{
    Console.WriteLine("environment cases:");
    foreach (var g in byName) Console.WriteLine($"  {g.Key,-48} " + string.Join(", ", g.GroupBy(r => r.Outcome).Select(o => $"{o.Key} {o.Count()}")));
}
// Failure alone decides whether a case failed, and Outcome is only the label it is counted under.
// The printed list stops at 20, while the count and the exit code cover them all.
var failures = all.Where(r => r.Failure is not null).ToList();
foreach (var f in failures.Take(20)) Console.WriteLine($"FAILED {f.Area} case {f.Case} ({f.Detail}): {f.Failure}");
Console.WriteLine($"{all.Count} cases in {watch.Elapsed.TotalSeconds:0} s; {failures.Count} failed (crashes {all.Count(r => r.Outcome == "crash")}, hangs {all.Count(r => r.Outcome == "hang")}).");
return failures.Count == 0 ? 0 : 1;

// Plays one damaged save and judges it twice: by how the game ended and what it wrote to its error
// output, then by whether the save it left reads back without a log line. The folder is named
// after the case number, so parallel cases never share one.
Result SaveCase(int i, Mutation mutation)
{
    var dir = Path.Combine(work, "save-" + i);
    Directory.CreateDirectory(dir);
    File.WriteAllBytes(Path.Combine(dir, SaveStore.DefaultFileName), mutation.Bytes);
    var run = Game(new[] { "--headless", "--frames", "30", "--data-dir", dir }, options.Timeout);
    var result = new Result("saves", i, mutation.Kind, mutation.ToString());
    try
    {
        // Tested before the exit code, so a run that outlasted its time counts as a hang whatever
        // code it carries.
        if (run.TimedOut) return result with { Outcome = "hang", Failure = "no end within the time" };
        if (run.Code != 0) return result with { Outcome = "crash", Failure = $"exit {run.Code}: {Last(run.Error)}" };
        // Rests on the wording of the game's messages: if that changes, cases slide silently to
        // "read". A run with both messages counts as set aside, since that is tested first.
        string outcome = run.Error.Contains("could not be read") ? "set aside" : run.Error.Contains("unusable value") ? "read, a value defaulted" : "read";
        // What the game wrote on its way out must read back with no complaint.
        var sink = new MemoryLogSink();
        // The read-back happens in the drill's own process, with the sink in place before the
        // store is constructed. The store itself is thrown away, as only the lines logged
        // meanwhile matter.
        Log.AddSink(sink);
        try { _ = new SaveStore(dir); }
        finally { Log.RemoveSink(sink); }
        if (sink.Lines.Count > 0) return result with { Outcome = "left a bad save", Failure = string.Join(" | ", sink.Lines.Select(l => l.Message)) };
        return result with { Outcome = outcome };
    }
    finally { TryDelete(dir); }
}

// Two stages: the content check must either refuse the damaged file with a fitting report or
// accept it, and an accepted file must then survive a game on autopilot. Both stages use the same
// content and data folders.
Result ContentCase(int i, string file, Mutation mutation)
{
    var content = Path.Combine(work, "content-" + i);
    // The game takes a whole content folder, so each case gets a full copy with one file
    // overwritten, and the shipped folder stays intact for the others.
    CopyDirectory(shippedContent, content);
    File.WriteAllBytes(Path.Combine(content, file), mutation.Bytes);
    var data = Path.Combine(work, "content-data-" + i);
    var result = new Result("content", i, mutation.Kind, $"{file}: {mutation}");
    try
    {
        var check = Game(new[] { "--validate-content", "--content-dir", content, "--data-dir", data }, options.Timeout);
        if (check.TimedOut) return result with { Outcome = "hang", Failure = "the check did not end" };
        // This code means the content was refused, which is a good end if the report fits. It must
        // be handled before the test for nonzero codes below, which would call it a crash.
        if (check.Code == (int)ExitCode.CannotStart)
        {
            var lines = check.Error.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith("drenvik: ", StringComparison.Ordinal) && !l.Contains("content problem(s)")).ToList();
            // A stranger is a report line that starts with some other file. When
            // Scenes/Level2.json is damaged, a line starting with "drenvik: Scenes/Level3.json"
            // fails the case. Lines saying that a Resources folder "holds no" something are let
            // through, as they name a folder and not a file.
            var stranger = lines.FirstOrDefault(l => !l.StartsWith("drenvik: " + file, StringComparison.Ordinal) && !(l.StartsWith("drenvik: Resources/", StringComparison.Ordinal) && l.Contains("/: holds no")));
            if (stranger is not null) return result with { Outcome = "report names another file", Failure = stranger };
            // The flag says what the damage was meant to keep, and parsing confirms it for these
            // bytes. Only when both hold must some line name an entry or field; byte flips, cuts
            // and insertions leave the flag false and are excused.
            if (mutation.KeepsJsonForm && IsJson(mutation.Bytes) && !lines.Any(l => l.Contains(", entry ") || l.Contains(", field '")))
                return result with { Outcome = "report names no field", Failure = Last(check.Error) };
            return result with { Outcome = "reported" };
        }
        if (check.Code != 0) return result with { Outcome = "crash", Failure = $"the check exited {check.Code}: {Last(check.Error)}" };
        // The game should play the level that was damaged. In "Scenes/Level3.json" the character
        // after the 12-character prefix is '3', and '3' - '0' is 3; this reads a single digit. The
        // generated scene is reached as level 6, and other files give null and no --level.
        int? level = file.StartsWith("Scenes/Level", StringComparison.Ordinal) ? file["Scenes/Level".Length] - '0' : file == "Scenes/Generated.json" ? 6 : null;
        var args = new List<string> { "--headless", "--autoplay", "--frames", "600", "--ads", "nofill", "--content-dir", content, "--data-dir", data };
        if (level is int l) { args.Add("--level"); args.Add(l.ToString(CultureInfo.InvariantCulture)); }
        var play = Game(args.ToArray(), options.Timeout);
        // From here the check has passed, so the messages say so to set these failures apart from
        // those of the check itself.
        if (play.TimedOut) return result with { Outcome = "hang", Failure = "passed the check; the game did not end" };
        if (play.Code != 0) return result with { Outcome = "crash", Failure = $"passed the check; the game exited {play.Code}: {Last(play.Error)}" };
        return result with { Outcome = "passed and played" };
    }
    finally
    {
        TryDelete(content);
        TryDelete(data);
    }
}

(int Code, string Output, string Error, bool TimedOut) Game(string[] arguments, double timeout) =>
    Run("dotnet", new[] { program }.Concat(arguments), timeout);

// Trailing commas and comments are accepted, so a file that has them can still be required to get
// a report with an entry or field.
static bool IsJson(byte[] bytes)
{
    try
    {
        using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        // Decoded only for the exception: the second argument makes the decoder throw on invalid
        // bytes instead of putting U+FFFD in their place, so such a file counts as not JSON.
        new UTF8Encoding(false, true).GetString(bytes);
        return true;
    }
    catch (Exception e) when (e is JsonException or DecoderFallbackException) { return false; }
}

/// <summary>
/// Each case starts from one of these and returns a copy with the verdict filled in. A null Failure
/// means the case passed.
/// </summary>
internal sealed record Result(string Area, int Case, string Kind, string Detail)
{
    public string Outcome { get; init; } = "";
    public string? Failure { get; init; }
}

internal sealed record Options(int Saves, int Content, int Seed, int Jobs, string? Program, double Timeout, int Environment)
{
    /// <summary>
    /// Reads the arguments as name and value pairs over the defaults. A repeated option takes its
    /// last value, and an unknown name throws with the list of valid ones.
    /// </summary>
    public static Options Parse(string[] args)
    {
        // In order: 2000 saves, 1000 content cases, seed 19, half the processors, no program, 120
        // seconds a run and 5 environment rounds. Max keeps one job on a single processor, where 1
        // / 2 is 0. System.Environment is written out because the record has a property called
        // Environment.
        var o = new Options(2000, 1000, 19, Math.Max(1, System.Environment.ProcessorCount / 2), null, 120, 5);
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            o = args[i] switch
            {
                "--saves" => o with { Saves = int.Parse(args[i + 1], CultureInfo.InvariantCulture) },
                "--content" => o with { Content = int.Parse(args[i + 1], CultureInfo.InvariantCulture) },
                "--seed" => o with { Seed = int.Parse(args[i + 1], CultureInfo.InvariantCulture) },
                "--jobs" => o with { Jobs = int.Parse(args[i + 1], CultureInfo.InvariantCulture) },
                "--program" => o with { Program = Path.GetFullPath(args[i + 1]) },
                "--timeout" => o with { Timeout = double.Parse(args[i + 1], CultureInfo.InvariantCulture) },
                "--environment" => o with { Environment = int.Parse(args[i + 1], CultureInfo.InvariantCulture) },
                _ => throw new ArgumentException($"fuzz-drill: unknown option '{args[i]}' (--saves N, --content N, --environment ROUNDS, --seed S, --jobs J, --program DLL, --timeout S)."),
            };
        }
        return o;
    }
}
