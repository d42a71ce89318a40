/*
 * Turns the program's arguments into a LaunchOptions, or into messages and an exit code. TryParse
 * declares the options, hands them to System.CommandLine and hangs its own checks on the root
 * command as an action. Control passes two gates in order: errors the parser finds end the call at
 * once, and only then does Invoke run the action, which collects problems or fills the captured
 * variable parsed. That variable is the sole link between the action and the result: while it is
 * null, TryParse returns false, and the caller should end with the exit code it was given.
 */
using System.CommandLine;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Drenvik.Desktop;

/// <summary>The program's command line: parsing, checks with clear messages, and help.</summary>
public static partial class CommandLine
{
    /// <summary>The shortest frame a virtual clock may have: 1 ms.</summary>
    public const double MinimumFixedDt = 0.001;

    /// <summary>Parses <paramref name="args"/>; on a problem or a help request returns false with the exit code to use.</summary>
    public static bool TryParse(string[] args, TextWriter output, TextWriter error, out LaunchOptions options, out int exitCode)
    {
        // Each option object is both the declaration and the key its value is read back with in
        // the action. The nullable types keep "not given" apart from a given value: without
        // --frames the result is null, while --frames 0 yields 0 and is refused.
        var headless = new Option<bool>("--headless") { Description = "Run without a window on a virtual clock." };
        var frames = new Option<int?>("--frames") { Description = "Quit after N frames.", HelpName = "N" };
        var fixedDt = new Option<double?>("--fixed-dt") { Description = "Seconds each frame lasts on a virtual clock (default 1/60 headless).", HelpName = "S" };
        var dataDir = new Option<string?>("--data-dir") { Description = "Folder for the save file, logs and analytics (default: the user's data folder).", HelpName = "DIR" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Write a PNG of the last frame to FILE.", HelpName = "FILE" };
        var validate = new Option<bool>("--validate-content") { Description = "Check every scene and data file, list each problem, and exit." };
        var report = new Option<string?>("--report") { Description = "Write a JSON summary (levels, results, gems, frame statistics) to FILE.", HelpName = "FILE" };
        var level = new Option<int?>("--level") { Description = "Start at level N.", HelpName = "N" };
        var autoplay = new Option<bool>("--autoplay") { Description = "The autopilot steers." };
        var levels = new Option<int?>("--levels") { Description = "With --autoplay: play N levels in a row, then quit.", HelpName = "N" };
        var ads = new Option<string?>("--ads") { Description = "Force the outcome of advertisements.", HelpName = "fill|nofill|fail" };
        var size = new Option<string?>("--size") { Description = "Window size, e.g. 540x960.", HelpName = "WxH" };
        var contentDir = new Option<string?>("--content-dir") { Description = "Read scenes and data files from DIR instead of the Content folder beside the program.", HelpName = "DIR" };
        var quality = new Option<string?>("--quality") { Description = "Graphics quality for this run (not saved): low draws no shadows, medium soft shadows on a small map, high softer ones on the full map. Without it the player's setting holds: auto (the default) picks high, or medium on a software renderer.", HelpName = "low|medium|high" };
        var offlineEvery = new Option<double?>("--offline-every") { Description = "Testing: lose and regain focus every S seconds of play, so the game saves as it goes offline; each save is noted in offline-saves.log.", HelpName = "S" };

        // One value follows each --setting, so two settings take two uses: --setting music=50
        // --setting sound=off. In --setting music=50 sound=off the second pair belongs to no
        // option, and the parser reports it as an error.
        var setting = new Option<string[]>("--setting")
        {
            Description = "A setting for this run only, not saved (repeatable): music=0..100, effects=0..100, sound=on|off, quality=auto|low|medium|high, " +
                "frame-cap=30|60|display|none, vsync, screen-shake, vibration, large-text, clear-hazards =on|off.",
            HelpName = "NAME=VALUE",
            AllowMultipleArgumentsPerToken = false,
        };
        var recordAudio = new Option<string?>("--record-audio") { Description = "Write what the game's audio output plays (every sound and the music, mixed, on the run's clock) to FILE.wav, with a list of the sounds and their times in FILE.cues.tsv.", HelpName = "FILE.wav" };

        var replay = new Option<string?>("--replay") { Description = "Play a recorded level (from replays/ in the data folder) headless or in the window; at its end say whether it played out as recorded or the first step where it did not, and exit non-zero if not.", HelpName = "FILE" };

        var soakSamples = new Option<bool>("--soak-samples") { Description = "Testing: at each level start collect fully and put the heap size and the handler counts of every static notification and the event bus in the report." };
        var windowDrill = new Option<bool>("--window-drill") { Description = "Testing: while the autopilot plays, resize, minimise and restore the window (also under an advertisement), check each step and screenshot it into window-drill/ in the data folder." };

        // The parser knows only the options listed here; a new one that is declared but not added
        // would be rejected as unrecognised when a user types it.
        var root = new RootCommand("Drenvik: steer a flexible electric cable along the track and plug it in.")
        {
            headless, frames, fixedDt, dataDir, screenshot, validate, report, level, autoplay, levels, ads, size, quality, contentDir, offlineEvery, windowDrill, soakSamples, recordAudio, setting, replay,
        };

        // Assigned in one place, at the end of the action once no problem is left. Null after
        // Invoke therefore means that a check failed or that a built-in action such as help ran in
        // place of this one.
        LaunchOptions? parsed = null;
        // SetAction only stores this lambda. It runs inside Invoke further down, so every value
        // read here has already been converted to its type by the parser.
        root.SetAction(result =>
        {
            // Problems are gathered rather than returned one by one, so a single run shows the
            // user every failed check.
            var problems = new List<string>();
            int? f = result.GetValue(frames);
            // A null does not match the pattern "<= 0", so an option left out passes; the checks
            // on --level and --levels rely on the same thing.
            if (f is <= 0) problems.Add("--frames must be at least 1.");
            // The test below is written as a negated ">=" because NaN fails every comparison: "dt
            // < MinimumFixedDt" would let it through. The upper bound of 1 turns infinity away.
            double? dt = result.GetValue(fixedDt);
            // Below a millisecond a frame moves the game so little that a run would never end.
            if (dt is not null && (!(dt >= MinimumFixedDt) || dt > 1)) problems.Add($"--fixed-dt must be at least {MinimumFixedDt.ToString(CultureInfo.InvariantCulture)} and at most 1 second.");
            int? lv = result.GetValue(level);
            if (lv is <= 0) problems.Add("--level must be at least 1.");
            int? n = result.GetValue(levels);
            if (n is <= 0) problems.Add("--levels must be at least 1.");
            bool auto = result.GetValue(autoplay);
            bool drill = result.GetValue(windowDrill);
            // The window drill satisfies this check as well as --autoplay does.
            if (n is not null && !auto && !drill) problems.Add("--levels needs --autoplay.");
            bool head = result.GetValue(headless);
            var replayFile = result.GetValue(replay);
            if (replayFile is not null)
            {
                // The folder test comes before File.Exists, which is false for a folder too and
                // would lead to the misleading message that the path does not exist.
                if (replayFile.Trim().Length == 0) problems.Add("--replay must name a replay file.");
                else if (Directory.Exists(replayFile)) problems.Add($"--replay '{replayFile}' is a folder, not a replay file.");
                else if (!File.Exists(replayFile)) problems.Add($"--replay '{replayFile}' does not exist.");
                // The replay says which level to play and what steers it.
                if (auto || lv is not null || drill) problems.Add("--replay plays its own level: leave out --autoplay, --level and --window-drill.");
            }
            if (drill && head) problems.Add("--window-drill needs the window (leave out --headless).");
            // A headless run has no window to close, so something must bound it: a frame count,
            // the autopilot's levels or the end of a replay.
            if (head && f is null && !auto && replayFile is null) problems.Add("--headless needs --frames N (or --autoplay, which ends after its levels) so the run ends.");
            var shot = result.GetValue(screenshot);
            if (shot is not null)
            {
                if (!shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) problems.Add("--screenshot must name a .png file.");
                if (head) problems.Add("--screenshot needs the window (leave out --headless).");
            }
            // These defaults survive only when --size is absent, because TryParseSize overwrites
            // both even when it fails. A failed parse adds a problem, so its leftover numbers
            // never reach LaunchOptions.
            int w = 540, h = 960;
            var sz = result.GetValue(size);
            if (sz is not null && !TryParseSize(sz, out w, out h)) problems.Add("--size must look like 540x960 (each side 200 to 7680).");
            var adsMode = result.GetValue(ads);
            // The match is exact and case-sensitive: "Fill" is refused.
            if (adsMode is not null && adsMode is not ("fill" or "nofill" or "fail")) problems.Add($"--ads must be fill, nofill or fail, not '{adsMode}'.");
            var qualityName = result.GetValue(quality);
            // "auto" is not accepted here, although --setting lists it for quality; leaving the
            // option out keeps Quality null.
            if (qualityName is not null && qualityName is not ("low" or "medium" or "high")) problems.Add($"--quality must be low, medium or high, not '{qualityName}'.");
            var data = result.GetValue(dataDir);
            // Only a blank name is refused. Unlike --content-dir, the folder need not exist yet.
            if (data is not null && data.Trim().Length == 0) problems.Add("--data-dir must name a folder.");
            var content = result.GetValue(contentDir);
            if (content is not null && content.Trim().Length == 0) problems.Add("--content-dir must name a folder.");
            else if (content is not null && !Directory.Exists(content)) problems.Add($"--content-dir '{content}' is not a folder.");
            double? every = result.GetValue(offlineEvery);
            // NaN fails the ">=" test, but positive infinity passes it, and there is no upper
            // bound here, hence the separate IsFinite test.
            if (every is not null && (!(every >= 0.02) || !double.IsFinite(every.Value))) problems.Add("--offline-every must be at least 0.02 seconds.");

            var record = result.GetValue(recordAudio);
            if (record is not null && !record.EndsWith(".wav", StringComparison.OrdinalIgnoreCase)) problems.Add("--record-audio must name a .wav file.");
            else if (record is not null && Directory.Exists(record)) problems.Add($"--record-audio '{record}' is a folder, not a .wav file.");

            var reportFile = result.GetValue(report);
            if (reportFile is not null && reportFile.Trim().Length == 0) problems.Add("--report must name a file.");
            else if (reportFile is not null && Directory.Exists(reportFile)) problems.Add($"--report '{reportFile}' is a folder, not a file.");

            var settings = new List<string>();
            // Accepted settings keep the order they were typed in, and a name given twice stays in
            // the list twice.
            foreach (var given in result.GetValue(setting) ?? Array.Empty<string>())
            {
                // The split is at the first '=': "music=50" gives eq = 5, name "music" and value
                // "50". An eq of -1 (no '=') or 0 (no name) is refused before PlayerSettings is
                // asked, and a null answer from it means no objection. Even then, a ';' anywhere
                // in the text rules the setting out.
                int eq = given.IndexOf('=');
                string? problem = eq <= 0 ? $"'{given}' is not NAME=VALUE" : _Drenvik_.Scripts.Settings.PlayerSettings.CommandLineProblem(given[..eq], given[(eq + 1)..]);
                if (problem is not null) problems.Add($"--setting {problem}.");
                else if (given.Contains(';')) problems.Add($"--setting '{given}' gives one setting only.");
                else settings.Add(given);
            }

            bool soak = result.GetValue(soakSamples);
            if (soak && !head) problems.Add("--soak-samples needs --headless.");
            if (soak && result.GetValue(report) is null) problems.Add("--soak-samples needs --report FILE to put the samples in.");

            if (problems.Count > 0)
            {
                foreach (var p in problems) error.WriteLine("drenvik: " + p);
                error.WriteLine("Run 'drenvik --help' to see every option.");
                // Leaving here keeps parsed null, which makes TryParse return false.
                return (int)ExitCode.WrongArgument;
            }
            // Paths are made absolute now, against the current folder, so a later change of
            // working directory cannot redirect them. SizeGiven tells a typed 540x960 from the
            // default of the same size.
            parsed = new LaunchOptions
            {
                Headless = head,
                Frames = f,
                FixedDt = dt,
                DataDir = data is null ? null : Path.GetFullPath(data),
                ScreenshotPath = shot is null ? null : Path.GetFullPath(shot),
                ValidateContent = result.GetValue(validate),
                ReportPath = result.GetValue(report) is { } r ? Path.GetFullPath(r) : null,
                Level = lv,
                Autoplay = auto,
                Levels = n,
                Ads = adsMode,
                Quality = qualityName,
                Settings = settings,
                Width = w,
                Height = h,
                SizeGiven = sz is not null,
                ContentDir = content is null ? null : Path.GetFullPath(content),
                OfflineEvery = every,
                SoakSamples = soak,
                WindowDrill = drill,
                RecordAudioPath = record is null ? null : Path.GetFullPath(record),
                ReplayPath = replayFile is null ? null : Path.GetFullPath(replayFile),
            };
            return (int)ExitCode.Ok;
        });

        // Parse only reads the arguments and runs no action. Input such as --frames abc is caught
        // here, so the action's own checks do not run and their messages do not appear alongside.
        var parseResult = root.Parse(args);
        if (parseResult.Errors.Count > 0)
        {
            // The parser's own messages, without its type names and without the whole help text.
            foreach (var e in parseResult.Errors) error.WriteLine("drenvik: " + ParserTypeName().Replace(e.Message, ""));
            error.WriteLine("Run 'drenvik --help' to see every option.");
            options = new LaunchOptions();
            exitCode = (int)ExitCode.WrongArgument;
            return false;
        }
        // Sends what the library itself prints, such as the help text, to the caller's writers
        // instead of the console.
        var config = new InvocationConfiguration { Output = output, Error = error };
        exitCode = parseResult.Invoke(config);
        options = parsed ?? new LaunchOptions();
        // A help request ends with exit code 0 but no parsed options, so both conditions are
        // needed: the result is false and the caller exits with 0.
        return parsed is not null && exitCode == 0;
    }

    /// <summary>
    /// Cuts the .NET type from a conversion message: "... for option '--frames' as expected type
    /// 'System.Int32'." becomes "... for option '--frames'."
    /// </summary>
    [GeneratedRegex(" as expected type '[^']*'")]
    private static partial Regex ParserTypeName();

    /// <summary>
    /// Reads WIDTHxHEIGHT with each side from 200 to 7680. NumberStyles.None admits digits alone,
    /// so "+540x960" and "540 x 960" fail, and a number too large for an int fails instead of
    /// wrapping round.
    /// </summary>
    private static bool TryParseSize(string text, out int w, out int h)
    {
        // Set first because the && chain may stop before either TryParse has assigned its out
        // parameter.
        w = h = 0;
        // Lower-casing lets "540X960" through. Text without an x gives one part and "540x960x2"
        // gives three, and both fail the length test.
        var parts = text.ToLowerInvariant().Split('x');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out h)
            && w is >= 200 and <= 7680 && h is >= 200 and <= 7680;
    }
}
