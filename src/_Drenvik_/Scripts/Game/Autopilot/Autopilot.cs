using System.Globalization;
using System.Numerics;
using _Drenvik_.Scripts.Game.CableManagement;
using _Drenvik_.Scripts.Game.Collectibles;
using _Drenvik_.Scripts.Game.WorldLimits;
using _Drenvik_.Scripts.Game.Leveling;
using _Drenvik_.Scripts.UI;
using Engine.Input;
using Engine.UI;
using Packages.AdMediation;
using Packages.Joystick;
using Tovask.Scripts.Systems.FadeGameSystem;
using Tovask.Scripts.Systems.GameStateSystem;

namespace _Drenvik_.Scripts.Game.Autopilot;

/// <summary>
/// Plays the game through the joystick like a person would: it touches the joystick to start a
/// level, then drags towards the direction the steering chooses, and records how each level went.
/// It acts first in every frame, before the UI and the joystick read the pointer.
/// </summary>
public sealed class Autopilot
{
    /// <summary>A level not finished in this much game time is given up ("timeout").</summary>
    public const double TimeLimitSeconds = 180;

    /// <summary>
    /// Game seconds without the head getting further along the track after which the level is given up
    /// ("stuck"): a cable caught on an edge or knocked back every time does not free itself by waiting.
    /// Waits for saws and hammers are far shorter.
    /// </summary>
    public const double StuckSeconds = 30;

    /// <summary>A level lost this many times in a row is skipped through the failed screen's offer, as a player would.</summary>
    public const int SkipAfterFailuresInARow = 3;

    /// <summary>Metres the head must gain on its best position to count as getting on.</summary>
    private const float ProgressStep = 1f;

    /// <summary>Real seconds between touches while one has not started the level or left an end screen.</summary>
    private const double RetouchSeconds = 0.5;

    /// <summary>Real seconds an end screen may take to lead on (advertisements included).</summary>
    private const double EndScreenLimitSeconds = 60;

    private enum Phase { WaitingForLevel, Preparing, Starting, Playing, Ended, Done }

    private readonly Runtime runtime;
    private readonly int levelsToPlay;
    private readonly Action frameStart;
    private Phase phase = Phase.WaitingForLevel;
    private int preparingFrames;
    private double levelStartTime;
    private double endedTime;
    private int level;
    private FloatingJoystick? joystick;
    private TrackMap? map;
    private AutopilotSteering? steering;
    private Vector2 touchCentre;
    private int touchWidth, touchHeight;
    private bool retouchDue;
    private int? socketGems;
    private float radiusEstimate;
    private InputState? input;
    private Vector2 pointer;
    private bool pointerHeld;
    private Vector2 lastDrag;
    private double lastTouchTime;
    private bool tapReleaseDue;
    private float bestZ;
    private double progressTime;
    private bool skipWanted;
    private int failuresInARow;
    private int lastFailedLevel;
    private int retries, touchWait;
    private const int RetryTouchFrames = 7;

    private Autopilot(Runtime runtime, int levelsToPlay)
    {
        this.runtime = runtime;
        this.levelsToPlay = Math.Max(1, levelsToPlay);
        frameStart = OnFrameStart;
        runtime.AddStageHandler(FrameStage.Input, frameStart);
        runtime.Scenes.SceneLoaded += OnSceneLoaded;
    }

    public List<AutopilotLevelResult> Results { get; } = new();

    public string Intent => steering?.Intent ?? "";

    /// <summary>Starts the autopilot when the options ask for it ("autoplay"; "levels" is how many to play).</summary>
    public static Autopilot? InstallIfAsked(Runtime runtime, IReadOnlyDictionary<string, string> options)
    {
        if (!options.TryGetValue("autoplay", out var on) || on != "true") return null;
        int levels = options.TryGetValue("levels", out var n) && int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : 1;
        // A finished advertisement closes itself, as the player the autopilot stands for would close it (in a window too).
        HouseAds.Instance.AutoClose = true;
        return new Autopilot(runtime, levels);
    }

    public void Uninstall()
    {
        runtime.RemoveStageHandler(FrameStage.Input, frameStart);
        runtime.Scenes.SceneLoaded -= OnSceneLoaded;
    }

    private void OnSceneLoaded(int index)
    {
        if (phase == Phase.Done) return;
        if (phase == Phase.Ended && Results.Count >= levelsToPlay)
        {
            // The last level's end screen has led on, so its pay-out and progress are saved: stop here.
            phase = Phase.Done;
            Point(pointer, false);
            runtime.RequestQuit();
            return;
        }
        if (index <= 0) { phase = Phase.WaitingForLevel; return; }
        phase = Phase.Preparing;
        preparingFrames = 0;
        map = null;
        steering = null;
        joystick = null;
        socketGems = null;
        lastDrag = Vector2.Zero;
    }

    private void OnFrameStart()
    {
        var input = runtime.GetService<InputState>();
        if (input is null) return;
        // A window host has written the real mouse by now: put back the pointer the autopilot left last
        // frame and forget the one-frame flags, so presses and releases are the autopilot's alone.
        input.SetPointer(pointer, pointerHeld);
        input.BeginFrame();
        this.input = input;
        var state = GameStateManager.CurrentState;
        switch (phase)
        {
            case Phase.Preparing:
                // The generated track is built before the level's first frame; look at the scene after it.
                if (++preparingFrames < 3) return;
                // The joystick the cable is steered by, as the scene handed it to the spawner.
                joystick = runtime.FindObjectOfType<CableSpawner>()?.Joystick;
                if (joystick is null)
                {
                    Log.Error("Autopilot: the level has no joystick to steer with.");
                    Record("no joystick", state);
                    return;
                }
                map = TrackMap.Scan(runtime);
                steering = new AutopilotSteering(map);
                // The game plays the same input the same way: played again, a level lost is met a little
                // differently (a later touch, a shorter drag), as a player tries something else.
                retries = LevelCounter.CurrentLevelNumber == level && Results.Count > 0 && Results[^1].Result != "won" ? retries + 1 : 0;
                touchWait = RetryTouchFrames * retries;
                level = LevelCounter.CurrentLevelNumber;
                PlaceTouch(runtime.GetService<ScreenState>());
                phase = Phase.Starting;
                levelStartTime = runtime.Time.UnscaledTime;
                return;

            case Phase.Starting:
                // The fade layer takes every press while it uncovers the level: touch once it is gone.
                if (!FadeGameManager.CanStartFade || touchWait-- > 0)
                {
                    Point(touchCentre, false);
                    levelStartTime = runtime.Time.UnscaledTime;
                    return;
                }
                if (state == GameState.Game)
                {
                    phase = Phase.Playing;
                    levelStartTime = runtime.Time.Time;
                    progressTime = levelStartTime;
                    bestZ = GameplayManager.CurrentPositionOfCable.Z;
                    skipWanted = false;
                    Point(touchCentre, true);
                    return;
                }
                if (runtime.Time.UnscaledTime - levelStartTime > 10)
                {
                    Point(touchCentre, false);
                    Log.Error("Autopilot: touching the joystick did not start the level.");
                    Record("not started", state);
                    return;
                }
                // A touch that did not take (the menu was still settling) is lifted and made again.
                if (pointerHeld && runtime.Time.UnscaledTime - lastTouchTime > RetouchSeconds) Point(touchCentre, false);
                else if (!pointerHeld) { Point(touchCentre, true); lastTouchTime = runtime.Time.UnscaledTime; }
                return;

            case Phase.Playing:
                if (runtime.GetService<ScreenState>() is { } screen && (screen.Width != touchWidth || screen.Height != touchHeight))
                {
                    // The window was resized: the thumb lifts and lands again where the new layout puts it.
                    PlaceTouch(screen);
                    Point(touchCentre, false);
                    retouchDue = true;
                    return;
                }
                if (retouchDue && state == GameState.Game)
                {
                    // The press lands at the centre, so the drags after it are measured from there.
                    retouchDue = false;
                    Point(touchCentre, true);
                    return;
                }
                if (state is GameState.LevelComplete or GameState.LevelFailed)
                {
                    Point(touchCentre, false);
                    Record(state == GameState.LevelComplete ? "won" : "failed", state);
                    if (state == GameState.LevelFailed)
                    {
                        int failedLevel = Results[^1].Level;
                        failuresInARow = failedLevel == lastFailedLevel ? failuresInARow + 1 : 1;
                        lastFailedLevel = failedLevel;
                        if (failuresInARow >= SkipAfterFailuresInARow) { skipWanted = true; failuresInARow = 0; }
                    }
                    return;
                }
                if (state != GameState.Game)
                {
                    // Play has stopped (a socket was reached): let go while the win plays out.
                    if (state == GameState.None && socketGems is null && map is not null)
                        foreach (var s in map.FinalSockets) if (s.IsAlive && !s.ShouldTrigger) socketGems = s.GemsCount;
                    Point(touchCentre, false);
                    return;
                }
                var head = GameplayManager.CurrentPositionOfCable;
                if (head.Z > bestZ + ProgressStep)
                {
                    bestZ = head.Z;
                    progressTime = runtime.Time.Time;
                }
                bool timedOut = runtime.Time.Time - levelStartTime > TimeLimitSeconds;
                if (timedOut || runtime.Time.Time - progressTime > StuckSeconds)
                {
                    GiveUp(timedOut ? "timeout" : "stuck", state);
                    return;
                }
                var direction = steering!.Decide(head, runtime.Time.DeltaTime);
                float radius = RadiusPixels(runtime.GetService<ScreenState>()) * (0.98f - 0.06f * (retries % 3));
                lastDrag = new Vector2(direction.X, -direction.Y) * radius;
                Point(touchCentre + lastDrag, true);
                return;

            case Phase.Ended:
                if (runtime.Time.UnscaledTime - endedTime > EndScreenLimitSeconds)
                {
                    // No end screen led on: do not stall the run, go on without one.
                    Log.Error($"Autopilot: no end screen led on within {EndScreenLimitSeconds} s.");
                    endedTime = double.MaxValue;
                    if (Results.Count >= levelsToPlay) { phase = Phase.Done; runtime.RequestQuit(); }
                    else GameplayManager.ReloadScene();
                    return;
                }
                TapContinue();
                return;
        }
    }

    /// <summary>
    /// Ends a level that cannot be finished: the failed screen reports it, and the autopilot takes its
    /// offer to skip the level (an advertisement) so the run goes on to the next one; without an offer
    /// it plays the level again.
    /// </summary>
    private void GiveUp(string result, GameState state)
    {
        Point(touchCentre, false);
        Record(result, state);
        skipWanted = true;
        LevelFailure.Fail(FailCause.GaveUp, null);
    }

    /// <summary>
    /// Leaves the end screen the way a player who wants to go on does: taps "continue" (or "no,
    /// thanks" to an advertisement offer; the skip offer after giving a level up), pressing one
    /// frame and releasing the next.
    /// </summary>
    private void TapContinue()
    {
        if (tapReleaseDue)
        {
            tapReleaseDue = false;
            Point(pointer, false);
            return;
        }
        if (runtime.Time.UnscaledTime - lastTouchTime < RetouchSeconds) return;
        var skip = skipWanted ? runtime.FindObjectOfType<LevelFailedScreen>()?.SkipOffer : null;
        var button = skip ?? LevelEndScreen.ShownContinueButton(runtime);
        if (button is null || !button.Interactable) return;
        // The skip is tried once: if its advertisement fails, "no, thanks" is offered again and the level replayed.
        if (skip is not null) skipWanted = false;
        var rect = button.GetComponent<RectTransform>();
        if (rect is null) return;
        var r = rect.ScreenRect;
        Point(new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f), true);
        tapReleaseDue = true;
        lastTouchTime = runtime.Time.UnscaledTime;
    }

    private void Record(string result, GameState state)
    {
        var blocks = new List<string>();
        string where = "", why = "";
        if (map is not null)
        {
            foreach (var b in map.Blocks) blocks.Add(b.Name);
            if (result != "won" && phase == Phase.Playing)
            {
                var head = GameplayManager.CurrentPositionOfCable;
                where = map.BlockAt(head.Z);
                float floor = map.FloorAt(head.Z);
                string height = float.IsNaN(floor) ? "over no floor" : $"{head.Y - floor:0.0} m above the floor";
                why = $"{steering?.Plan}; head at z {head.Z - map.BlockStartAt(head.Z):0.0} m into the block, {height}";
            }
        }
        Results.Add(new AutopilotLevelResult(
            level == 0 ? LevelCounter.CurrentLevelNumber : level,
            result,
            Math.Round(phase == Phase.Playing ? runtime.Time.Time - levelStartTime : 0, 2),
            CollectiblesCounter.GemsCount,
            CollectiblesCounter.CableLength,
            Math.Round(GameplayManager.CurrentPercentInLevelAtZPosition(), 3),
            socketGems)
        {
            Blocks = blocks, Where = where, Why = why,
            StateHash = runtime.GetService<StateHash>() is { } hash ? hash.Running.ToString("x16") : "",
            Steps = runtime.GetService<StateHash>()?.Steps ?? 0,
            FailCause = result switch { "won" => "", "failed" => LevelFailure.CauseOrOther().ToString(), _ => WorldLimits.FailCause.GaveUp.ToString() },
            Hints = Hints.TrackHints.ShownThisLevel.ToArray(),
        });
        Log.Info($"Autopilot: level {Results[^1].Level} {result} in {Results[^1].Seconds} s (state {state})" + (where.Length > 0 ? $" in {where}: {why}." : "."));
        if (where.Length > 0 && map is not null) Log.Info("Autopilot: the cable when it ended: " + DescribeCable(map));
        phase = Phase.Ended;
        endedTime = runtime.Time.UnscaledTime;
    }

    /// <summary>Each segment's place (Z into its block, height over the floor, g when grounded), head first, for the log.</summary>
    private string DescribeCable(TrackMap map)
    {
        var cable = runtime.FindObjectOfType<CableManagement.Cable>();
        if (cable is null) return "gone";
        var text = new System.Text.StringBuilder();
        foreach (var segment in cable.CableSegments)
        {
            var at = segment.Transform.Position;
            float floor = map.FloorAt(at.Z);
            text.Append(CultureInfo.InvariantCulture, $"[{at.Z - map.BlockStartAt(at.Z):0.0} {(float.IsNaN(floor) ? "gap" : (at.Y - floor).ToString("0.0", CultureInfo.InvariantCulture))} x{at.X:0.0}{(segment.IsGrounded ? " g" : "")}] ");
        }
        return text.ToString();
    }

    private void Point(Vector2 position, bool held)
    {
        pointer = position;
        pointerHeld = held;
        input?.SetPointer(position, held);
    }

    private void PlaceTouch(ScreenState? screen)
    {
        touchCentre = TouchPoint(screen);
        touchWidth = screen?.Width ?? 0;
        touchHeight = screen?.Height ?? 0;
        radiusEstimate = 0;
        lastDrag = Vector2.Zero;
    }

    /// <summary>Where a thumb would rest: the middle of the screen's lower half.</summary>
    private static Vector2 TouchPoint(ScreenState? screen)
    {
        float w = screen?.Width ?? 540, h = screen?.Height ?? 960;
        return new Vector2(w * 0.5f, h * 0.72f);
    }

    /// <summary>
    /// How far a full push of the stick is, in window pixels. It starts from the joystick's own size
    /// and is corrected by what the joystick reported for the last drag, however the screen is scaled.
    /// </summary>
    private float RadiusPixels(ScreenState? screen)
    {
        if (radiusEstimate <= 0)
        {
            float w = screen?.Width ?? 540, h = screen?.Height ?? 960;
            radiusEstimate = MathF.Max((joystick?.Radius ?? 150f) * MathF.Min(w / 1080f, h / 1920f), 1f);
        }
        float seen = joystick?.Direction.Length() ?? 0f;
        float pushed = lastDrag.Length();
        if (seen is > 0.15f and < 0.97f && pushed > 1f) radiusEstimate = MathUtil.Lerp(radiusEstimate, pushed / seen, 0.5f);
        return radiusEstimate;
    }
}
