/*
 * Checks how the game copes with window changes by running a scripted iterator one item at a time
 * from the window loop. BeforeFrame starts the script on its first call and resumes it on later
 * ones, so waits are written as yields and never block the loop. The script opens a step, provokes
 * something, then lets Settle judge it; Settle asks for a screenshot that only AfterDraw can take,
 * through the shared shot fields. Finish runs once, at the script's end, on an exception or when
 * called from outside, then writes the verdict and asks the runtime to quit.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering.Raylib;
using Engine.UI;
using Packages.AdMediation;
using Packages.Joystick;
using Packages.SaveStore;
using Tovask.Scripts.Systems.AdvertisingSystem;
using Tovask.Scripts.Systems.GameStateSystem;

namespace Drenvik.Drills;

/// <summary>
/// Testing: while the autopilot plays, drives the window as a restless player would. It resizes the
/// window to the smallest size, to 4K and back, minimises and restores it mid-level, then shows a
/// rewarded advertisement, minimises and restores the window while its card is up, shrinks the
/// window under the card and lets the card finish. After each step it checks that the game runs on
/// (frames and time advance, no frames run while minimised), that the layout fits the new size
/// (canvas scales, known elements on screen), that the advertisement keeps its countdown while away
/// and pays at its end, and that no error was logged; it leaves a screenshot of each step in
/// <see cref="FolderName"/> and the verdict in <see cref="VerdictFileName"/>, both in the data folder.
/// </summary>
public sealed class WindowDrill : IDesktopDriver
{
    public const string FolderName = "window-drill";
    public const string VerdictFileName = "window-drill.json";
    public const string AdPlacement = "window_drill";

    /// <summary>The window manager's answer to a minimise request is awaited this long before the host's path is entered directly.</summary>
    public const double MinimiseReplySeconds = 2.0;

    /// <summary>
    /// Wall-clock seconds each step is watched for; CheckRunning expects at least three frames
    /// within them.
    /// </summary>
    private const double SettleSeconds = 1.0;
    private const double AwaySeconds = 1.0;
    /// <summary>
    /// Limit for the two slow waits: a level starting under the autopilot, and a rewarded
    /// advertisement becoming available.
    /// </summary>
    private const double LongWaitSeconds = 40;
    private const int PortraitWidth = 540, PortraitHeight = 960;

    private readonly string folder;
    private readonly string verdictPath;
    /// <summary>
    /// Times every wait in wall-clock seconds. The game's own clocks cannot serve, because they are
    /// expected to stand still under the advertisement or while minimised, and a timeout must still
    /// run out then.
    /// </summary>
    private readonly Stopwatch clock = new();
    private readonly List<WindowDrillStep> steps = new();
    private IEnumerator<bool>? script;
    private DesktopHost host = null!;
    private Runtime runtime = null!;
    /// <summary>
    /// The screenshot request handed from Settle to AfterDraw: a path while one is pending, null
    /// otherwise.
    /// </summary>
    private string? shotDue;
    private bool shotTaken, shotOk;
    /// <summary>
    /// Null until the advertisement's callback has come, then whether it paid; the script waits on
    /// null to learn that it closed.
    /// </summary>
    private bool? adPaid;
    /// <summary>
    /// The log's error count at the last check, so that a step answers only for errors logged since
    /// then.
    /// </summary>
    private int errorsBefore;
    /// <summary>
    /// Both can become true, since the drill minimises twice and each attempt may be answered
    /// differently; MinimiseMode then says "mixed".
    /// </summary>
    private bool routed, real;

    public WindowDrill(string dataDirectory)
    {
        folder = Path.Combine(dataDirectory, FolderName);
        verdictPath = Path.Combine(dataDirectory, VerdictFileName);
    }

    public bool Finished { get; private set; }
    public bool Passed { get; private set; }
    public IReadOnlyList<WindowDrillStep> Steps => steps;

    /// <summary>"real" when the window system minimised the window, "routed" when it ignored the request and the host's minimised path was entered directly.</summary>
    public string MinimiseMode => real && routed ? "mixed" : real ? "real" : routed ? "routed" : "untried";

    /// <summary>
    /// Resumes the script by one item per call. The yielded value is ignored; only MoveNext's
    /// answer counts, and false means the script has ended.
    /// </summary>
    public void BeforeFrame(DesktopHost target)
    {
        if (Finished) return;
        host = target;
        runtime = target.Runtime!;
        if (script is null)
        {
            // A missing folder is noted as a problem and the drill goes on. No step exists yet at
            // this point, so Current opens one named "set-up" to hold it.
            try { Directory.CreateDirectory(folder); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Current("set-up").Problems.Add($"the screenshot folder '{folder}' cannot be made: {e.Message}");
            }
            clock.Start();
            script = Script().GetEnumerator();
        }
        bool more;
        // An exception thrown anywhere in the script surfaces here. It is charged to the step
        // under way and ends the drill with a written verdict instead of escaping into the window
        // loop.
        try { more = script.MoveNext(); }
        catch (Exception e)
        {
            Current("drill").Problems.Add("the drill failed: " + e);
            more = false;
        }
        // Reached after the last step and equally after an early yield break in the script, whose
        // reason is by then among the step's problems.
        if (!more) Finish(null);
    }

    /// <summary>
    /// Serves at most one request per call, once the frame is drawn. Clearing the path keeps later
    /// frames from capturing the same shot again, and shotTaken releases the wait in Settle.
    /// </summary>
    public void AfterDraw(DesktopHost target)
    {
        if (shotDue is null) return;
        shotOk = target.CaptureScreenshot(shotDue);
        shotTaken = true;
        shotDue = null;
    }

    /// <summary>Ends the drill and writes its verdict; <paramref name="cutShort"/> says why it stopped before its end.</summary>
    public void Finish(string? cutShort)
    {
        // The first call wins, so a later one can neither rewrite the verdict nor add problems to
        // it.
        if (Finished) return;
        Finished = true;
        if (cutShort is not null) Current("end").Problems.Add(cutShort);
        // TrueForAll is true for an empty list, so the count is tested as well: a drill stopped
        // before its first step has not passed.
        Passed = steps.Count > 0 && steps.TrueForAll(s => s.Ok);
        var verdict = new
        {
            passed = Passed,
            minimise = MinimiseMode,
            seconds = Math.Round(clock.Elapsed.TotalSeconds, 2),
            errorsLogged = Log.ErrorCount,
            steps = steps.Select(s => new { name = s.Name, ok = s.Ok, problems = s.Problems, facts = s.Facts, screenshot = s.Screenshot }),
        };
        // A failed write is only warned about; Passed keeps its value and the result is still
        // logged below.
        if (!GuardedFile.TryWriteAtomically(verdictPath, FileRole.DrillRecord, JsonSerializer.SerializeToUtf8Bytes(verdict, new JsonSerializerOptions { WriteIndented = true }), out var problem, flushToDisk: false))
            Log.Warning($"Window drill: the verdict could not be written: {problem}");
        if (Passed) Log.Info($"Window drill: passed, {steps.Count} steps, minimise {MinimiseMode}, in {clock.Elapsed.TotalSeconds:0.0} s.");
        else Log.Warning($"Window drill: FAILED ({string.Join("; ", steps.Where(s => !s.Ok).Select(s => s.Name + ": " + string.Join(", ", s.Problems)))}).");
        // The field stays null until the first BeforeFrame, and Finish may be called before that.
        if (Runtime.HasCurrent) runtime?.RequestQuit();
    }

    // ---------- the script (one pass of the window loop per item) ----------

    private IEnumerable<bool> Script()
    {
        // Errors from before the drill are reported once, in the first step; taking the count here
        // keeps Settle from counting them again.
        errorsBefore = Log.ErrorCount;
        var start = Begin("level under way");
        if (errorsBefore > 0) start.Problems.Add($"{errorsBefore} error(s) were logged before the drill began");
        // Nested waits are lazy iterators: each must be looped over and its items passed on, or it
        // would do nothing at all.
        foreach (var w in Until(() => GameStateManager.CurrentState == GameState.Game, LongWaitSeconds)) yield return w;
        if (GameStateManager.CurrentState != GameState.Game) start.Problems.Add("the autopilot did not start a level");
        foreach (var w in Settle(start, adUp: false)) yield return w;

        foreach (var (width, height, name) in new[]
        {
            (200, 200, "resized to 200x200"),
            (3840, 2160, "resized to 3840x2160"),
            (PortraitWidth, PortraitHeight, "resized back to 540x960"),
        })
        {
            var step = Begin(name);
            foreach (var w in Resize(step, width, height)) yield return w;
            foreach (var w in Settle(step, adUp: false)) yield return w;
        }

        var away = Begin("minimised and restored mid-level");
        away.Facts["stateBefore"] = GameStateManager.CurrentState.ToString();
        foreach (var w in AwayAndBack(away, null)) yield return w;
        foreach (var w in Settle(away, adUp: false)) yield return w;

        var ad = Begin("rewarded advertisement on screen");
        // Also waits for any other full-screen advertisement to go, so that the card examined
        // below is the one this drill asked for.
        foreach (var w in Until(() => AdvertisingManager.IsRewardedAdAvailable && !AdvertisingManager.IsShowingFullScreenAd, LongWaitSeconds)) yield return w;
        if (!AdvertisingManager.IsRewardedAdAvailable)
        {
            ad.Problems.Add($"no rewarded advertisement was loaded within {LongWaitSeconds} s");
            // Leaves the whole script, not just this step: the later steps all need a card, so
            // they are never begun.
            yield break;
        }
        var client = HouseAds.Instance;
        AdvertisingManager.ShowRewardedAd(AdPlacement, paid => adPaid = paid);
        // Either outcome ends the wait: a card on screen, or a callback without one, which means
        // that the advertisement closed at once.
        foreach (var w in Until(() => client.Card is not null || adPaid is not null, 5)) yield return w;
        var card = client.Card;
        if (card is null)
        {
            ad.Problems.Add($"the advertisement did not appear (closed at once, paid: {adPaid})");
            yield break;
        }
        foreach (var w in Settle(ad, adUp: true)) yield return w;

        var adAway = Begin("minimised and restored during the advertisement");
        foreach (var w in AwayAndBack(adAway, card)) yield return w;
        foreach (var w in Settle(adAway, adUp: true)) yield return w;
        // Compared by reference, because a new card put up in place of the old one would otherwise
        // look like survival.
        if (!ReferenceEquals(client.Card, card)) adAway.Problems.Add("the advertisement's card did not survive the minimise");

        var adSmall = Begin("advertisement at the smallest window");
        foreach (var w in Resize(adSmall, 200, 200)) yield return w;
        foreach (var w in Settle(adSmall, adUp: true)) yield return w;

        var done = Begin("advertisement finished and paid");
        foreach (var w in Resize(done, PortraitWidth, PortraitHeight)) yield return w;
        // Allows the card's full length from now plus ten seconds, although part of it has already
        // elapsed: a 15-second card is given up to 25 more.
        foreach (var w in Until(() => adPaid is not null, card.Duration + 10)) yield return w;
        done.Facts["cardElapsedSeconds"] = Math.Round(card.Elapsed, 2);
        if (adPaid is null) done.Problems.Add("the advertisement never closed");
        else if (adPaid == false) done.Problems.Add("the advertisement closed without its reward");
        if (!card.RewardGranted) done.Problems.Add("the card did not grant its reward");
        // With adUp false this also checks that game time, stopped under the advertisement, is
        // running again.
        foreach (var w in Settle(done, adUp: false)) yield return w;
    }

    /// <summary>
    /// Judges the window against the size the host answered with, not the one requested. If
    /// 3840x2160 is asked for and the host answers 1920x1080, the step waits up to five seconds for
    /// 1920x1080 and records the clamping as a fact, not a problem.
    /// </summary>
    private IEnumerable<bool> Resize(WindowDrillStep step, int width, int height)
    {
        var asked = host.RequestWindowSize(width, height);
        step.Facts["askedSize"] = $"{width}x{height}";
        if (asked != (width, height)) step.Facts["clampedTo"] = $"{asked.Width}x{asked.Height}";
        foreach (var w in Until(() => host.Screen.Width == asked.Width && host.Screen.Height == asked.Height, 5)) yield return w;
        if (host.Screen.Width != asked.Width || host.Screen.Height != asked.Height)
            step.Problems.Add($"the window is {host.Screen.Width}x{host.Screen.Height}, not the {asked.Width}x{asked.Height} asked for");
    }

    /// <summary>Minimises the window (or, if the window system will not, takes the host's minimised path), stays away a moment and restores it.</summary>
    private IEnumerable<bool> AwayAndBack(WindowDrillStep step, AdCard? card)
    {
        // Kept for comparison after the restore; a difference is recorded as a fact only and does
        // not fail the step.
        bool focusedBefore = runtime.HasFocus;
        host.Minimise();
        foreach (var w in Until(() => host.WindowReportsMinimised, MinimiseReplySeconds)) yield return w;
        // Read once, after the wait, because Until ends the same way whether the window system
        // answered or the time ran out.
        bool isReal = host.WindowReportsMinimised;
        if (isReal) real = true;
        else
        {
            routed = true;
            host.TreatAsMinimised();
        }
        step.Facts["minimise"] = isReal ? "real" : "routed";
        // The host's own state is a separate flag from the window system's report and is awaited
        // on both paths.
        foreach (var w in Until(() => host.IsMinimised, 2)) yield return w;
        if (!host.IsMinimised)
        {
            step.Problems.Add("the host never entered its minimised state");
            yield break;
        }
        // The pass that noticed the minimise ran the one frame that tells the game; from here on no frame runs.
        yield return false;
        // The baseline for the time away. The comparisons below are exact, without tolerance,
        // because nothing may advance between the two snapshots.
        var atAway = Snapshot.Of(runtime, card);
        foreach (var w in Wait(AwaySeconds)) yield return w;
        var atReturn = Snapshot.Of(runtime, card);
        step.Facts["framesWhileMinimised"] = atReturn.Frames - atAway.Frames;
        if (!runtime.IsPaused) step.Problems.Add("the game was not told it is paused");
        if (runtime.HasFocus) step.Problems.Add("the game was not told it lost focus");
        if (atReturn.Frames != atAway.Frames) step.Problems.Add($"{atReturn.Frames - atAway.Frames} frames ran while minimised");
        if (atReturn.RealTime != atAway.RealTime) step.Problems.Add("the game's real-time clock ran while minimised");
        if (SaveStore.Of(runtime).HasUnsavedChanges) step.Problems.Add("the save was not written when the window went away");
        if (card is not null)
        {
            step.Facts["cardElapsedAway"] = Math.Round(atAway.CardElapsed, 3);
            if (atReturn.CardElapsed != atAway.CardElapsed) step.Problems.Add("the advertisement's countdown ran while minimised");
        }

        host.Restore();
        // Both flags must clear: the host's state and the window system's report.
        foreach (var w in Until(() => !host.IsMinimised && !host.WindowReportsMinimised, 3)) yield return w;
        if (host.IsMinimised || host.WindowReportsMinimised)
        {
            step.Problems.Add("the window did not come back from being minimised");
            yield break;
        }
        // The pause's end reaches the game at the start of the next frame.
        yield return false;
        yield return false;
        if (runtime.IsPaused) step.Problems.Add("the game was not told its pause ended");
        if (runtime.HasFocus != focusedBefore) step.Facts["focusAfterRestore"] = runtime.HasFocus;
        if (card is not null) step.Facts["cardElapsedBack"] = Math.Round(card.Elapsed, 3);
    }

    /// <summary>Lets the game run a moment, then checks it ran, that the layout fits the window and that no error was logged; then a screenshot.</summary>
    private IEnumerable<bool> Settle(WindowDrillStep step, bool adUp)
    {
        // Taken before the wait, so CheckRunning can tell whether the same card is still up
        // afterwards.
        var card = HouseAds.Instance.Card;
        var before = Snapshot.Of(runtime, card);
        foreach (var w in Wait(SettleSeconds)) yield return w;
        var after = Snapshot.Of(runtime, card);
        CheckRunning(step, before, after, adUp, card);
        CheckLayout(step, adUp);
        // Covers everything since the previous Settle, so errors logged during this step's resize
        // or minimise count too. The mark is then moved on, and no error is charged to two steps.
        int errors = Log.ErrorCount - errorsBefore;
        if (errors > 0) step.Problems.Add($"{errors} error(s) logged");
        errorsBefore = Log.ErrorCount;

        // Begin has already added the step, so numbering starts at one: the first file is
        // "01-level-under-way.png", unless a "set-up" step came before it.
        var file = Path.Combine(folder, $"{steps.Count:00}-{Slug(step.Name)}.png");
        shotDue = file;
        shotTaken = false;
        // The wait yields to the window loop, which gives AfterDraw its chance to take the shot.
        foreach (var w in Until(() => shotTaken, 3)) yield return w;
        if (!shotTaken || !shotOk) step.Problems.Add($"the screenshot {file} was not written");
        else step.Screenshot = file;
        string verdict = step.Ok ? "ok" : "FAILED: " + string.Join("; ", step.Problems);
        Log.Info($"Window drill: {step.Name} at {host.Screen.Width}x{host.Screen.Height}: {verdict}");
    }

    /// <summary>
    /// Compares two snapshots taken around the settling wait. With adUp the card must count on
    /// while the time scale is exactly zero; without it the time scale must be positive and game
    /// time must have grown.
    /// </summary>
    private void CheckRunning(WindowDrillStep step, Snapshot before, Snapshot after, bool adUp, AdCard? card)
    {
        int frames = after.Frames - before.Frames;
        step.Facts["frames"] = frames;
        step.Facts["gameSeconds"] = Math.Round(after.GameTime - before.GameTime, 3);
        step.Facts["state"] = GameStateManager.CurrentState.ToString();
        step.Facts["scene"] = runtime.Scenes.ActiveSceneName;
        if (frames < 3) step.Problems.Add($"only {frames} frames ran in {SettleSeconds} s");
        if (adUp)
        {
            if (card is null || !ReferenceEquals(HouseAds.Instance.Card, card)) step.Problems.Add("the advertisement's card is gone");
            else
            {
                step.Facts["cardElapsedSeconds"] = Math.Round(after.CardElapsed, 3);
                // A finished card is excused, as its countdown has nothing left to run.
                if (!(after.CardElapsed > before.CardElapsed) && !card.IsFinished) step.Problems.Add("the advertisement's countdown does not run");
            }
            if (runtime.Time.TimeScale != 0f) step.Problems.Add("game time runs under the advertisement");
        }
        else
        {
            if (runtime.Time.TimeScale <= 0f) step.Problems.Add("game time is stopped");
            else if (!(after.GameTime > before.GameTime)) step.Problems.Add("game time did not advance");
            if (GameStateManager.CurrentState is GameState.None or GameState.PreGame)
                step.Facts["note"] = "between levels";
        }
    }

    /// <summary>
    /// Recomputes each active canvas's scale from the present window size, so a canvas still scaled
    /// for the old size shows up as a problem.
    /// </summary>
    private void CheckLayout(WindowDrillStep step, bool adUp)
    {
        int w = host.Screen.Width, h = host.Screen.Height;
        step.Facts["window"] = $"{w}x{h}";
        var canvases = runtime.FindObjectsOfType<Canvas>();
        int fitted = 0;
        foreach (var c in canvases)
        {
            if (!c.IsActiveAndEnabled) continue;
            float expected = Canvas.ComputeScale(c.ScaleMode, c.ReferenceResolution, c.MatchWidthOrHeight, w, h);
            // The tolerance is a thousandth of the expected scale: for a scale of 2, a difference
            // of up to 0.002 passes.
            if (MathF.Abs(c.ScaleFactor - expected) > expected * 1e-3f)
                step.Problems.Add($"canvas '{c.SceneObject.Name}' is scaled {c.ScaleFactor:0.####}, not {expected:0.####} for {w}x{h}");
            else fitted++;
            if (c.SceneObject.Name == "LevelUI") step.Facts["canvasScale"] = Math.Round(c.ScaleFactor, 4);
        }
        step.Facts["canvasesFitted"] = fitted;
        if (fitted == 0) step.Problems.Add("no canvas is on screen");
        // An object that is not found arrives as null, which OnScreen reports as a problem. The
        // currency is looked for in every state, the progress bar only during play without an
        // advertisement.
        OnScreen(step, runtime.FindObject("Currency Display")?.GetComponent<RectTransform>(), "Currency Display", w, h);
        if (GameStateManager.CurrentState == GameState.Game && !adUp)
        {
            OnScreen(step, runtime.FindObject("Progress Bar")?.GetComponent<RectTransform>(), "Progress Bar", w, h);
            // The autopilot's thumb is on the joystick: its ring must be drawn inside the window too.
            if (runtime.FindObjectOfType<FloatingJoystick>() is { IsTouched: true, Background: { } ring })
                OnScreen(step, ring.RectTransform, "joystick ring", w, h);
        }
        if (adUp && HouseAds.Instance.Overlay?.Card is { } view)
        {
            OnScreen(step, view.CloseButton.GetComponent<RectTransform>(), "advertisement close button", w, h);
            OnScreen(step, view.CreativeButton, "advertisement call to action", w, h);
        }
    }

    private static void OnScreen(WindowDrillStep step, RectTransform? rect, string name, int w, int h)
    {
        if (rect is null || !rect.IsActiveAndEnabled)
        {
            step.Problems.Add($"'{name}' is not on screen");
            return;
        }
        var r = rect.ScreenRect;
        step.Facts["rect: " + name] = string.Create(CultureInfo.InvariantCulture, $"{r.X:0.#},{r.Y:0.#} {r.Width:0.#}x{r.Height:0.#}");
        // Half a pixel of rounding is forgiven at each edge: a left edge at -0.4 passes, one at
        // -0.6 does not.
        const float slack = 0.5f;
        // Written as a negation so that a size that is not a number fails as well.
        if (!(r.Width >= 1 && r.Height >= 1)) step.Problems.Add($"'{name}' has no size on screen");
        else if (r.X < -slack || r.Y < -slack || r.X + r.Width > w + slack || r.Y + r.Height > h + slack)
            step.Problems.Add($"'{name}' lies outside the {w}x{h} window");
    }

    // ---------- waiting ----------

    private IEnumerable<bool> Wait(double seconds)
    {
        // Worked out when the loop first asks for an item, not when Wait is called, because the
        // body of an iterator runs lazily.
        double until = clock.Elapsed.TotalSeconds + seconds;
        while (clock.Elapsed.TotalSeconds < until) yield return false;
    }

    /// <summary>
    /// Tests the condition before yielding, so one that already holds costs no pass. It does not
    /// tell success from timeout; callers must test the condition again afterwards.
    /// </summary>
    private IEnumerable<bool> Until(Func<bool> condition, double seconds)
    {
        double until = clock.Elapsed.TotalSeconds + seconds;
        while (!condition() && clock.Elapsed.TotalSeconds < until) yield return false;
    }

    private WindowDrillStep Begin(string name)
    {
        // Listed at once, before anything can go wrong in it, so that Current finds it and the
        // screenshot number counts it.
        var step = new WindowDrillStep(name);
        steps.Add(step);
        return step;
    }

    /// <summary>
    /// The step to blame for trouble that arises outside the script's own checks: the latest one,
    /// or a new one under the fallback name if none has begun.
    /// </summary>
    private WindowDrillStep Current(string fallback) => steps.Count > 0 ? steps[^1] : Begin(fallback);

    private static string Slug(string name)
    {
        // Turns every character other than a letter or digit into a dash, one for one: "resized to
        // 200x200" becomes "resized-to-200x200".
        var chars = name.ToLowerInvariant().Select(c => char.IsLetterOrDigit(c) ? c : '-').ToArray();
        return new string(chars).Trim('-');
    }

    private readonly record struct Snapshot(int Frames, double GameTime, double RealTime, float CardElapsed)
    {
        /// <summary>
        /// Without a card the elapsed time reads zero, so callers look at it only when they hold a
        /// card.
        /// </summary>
        public static Snapshot Of(Runtime runtime, AdCard? card) =>
            new(runtime.Time.FrameCount, runtime.Time.TimeAsDouble, runtime.Time.RealtimeSinceStartupAsDouble, card?.Elapsed ?? 0f);
    }
}
