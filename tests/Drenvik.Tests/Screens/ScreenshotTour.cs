/*
 * Plays scripted scenes of the real game and saves a PNG of a chosen moment of each, in a portrait
 * and a landscape window. Take runs a scenario twice: FramesFor plays it in a headless host and
 * counts the frames until the script says Done, then a desktop host plays it again for that many
 * frames and takes the picture. TourGame is the script in both runs; it wraps the game and steers
 * it at the start of each frame. InFreshProcess surrounds a run with a reset of the static state
 * and gives it a data folder of its own, because the two runs must start alike for the frame count
 * to hold.
 */
using _Drenvik_;
using _Drenvik_.Scripts.Game.Collectibles;
using _Drenvik_.Scripts.Game.Leveling;
using _Drenvik_.Scripts.UI;
using _Drenvik_.Scripts.UI.Settings;
using _Drenvik_.Scripts.UI.Shop;
using Packages.DebugConsole;
using Tovask.Scripts.Systems.DebuggingSystem;
using Engine.Hosting;
using Engine.Rendering.Raylib;
using Tovask.Scripts.Systems.AdvertisingSystem;
using Tovask.Scripts.Systems.GameStateSystem;

namespace Drenvik.Tests.Screens;

/// <summary>
/// Pictures of the screens in the real window, portrait and landscape: the menu, play, the end of a
/// win, the complete screen with coins in flight, the failed screen, each fade style half-way and every
/// page of the settings.
/// </summary>
public sealed class ScreenshotTour
{
    /// <summary>The tour only pictures the end screens; nothing is watched.</summary>
    private sealed class NoViewer : IReplayViewer
    {
        public bool IsWatching => false;
        public bool Watch(string replayPath) => false;
    }

    /// <summary>
    /// Passes the host's calls on to a real DrenvikGame and adds the script on top. The fields hold
    /// the progress of one playthrough, so each run needs a new instance.
    /// </summary>
    private sealed class TourGame(string scenario) : IGame
    {
        private readonly DrenvikGame game = new();
        /// <summary>
        /// Unscaled time at which End set the end state, null until then. The later waits of the
        /// end scenarios are measured from it, since the moment of the end depends on when an
        /// advertisement is loaded.
        /// </summary>
        private double? endedAt;
        /// <summary>
        /// Unscaled time of the click on the continue button. While it is null the click is still
        /// to come, so it also keeps the click from being repeated on later frames.
        /// </summary>
        private double? continuedAt;
        /// <summary>
        /// Set with the scenario's one-time action. Step runs every frame and its time conditions
        /// stay true, so without this flag the action would be repeated until the end of the run.
        /// </summary>
        private bool opened;

        /// <summary>
        /// Counts the calls of Step. FramesFor hands the final count to the window run as its
        /// length.
        /// </summary>
        public int Frames { get; private set; }
        /// <summary>
        /// Worked out afresh in Step and read by the headless run alone; the window run stops by
        /// its number of frames.
        /// </summary>
        public bool Done { get; private set; }

        public void Configure(Runtime runtime, HostContext context) => game.Configure(runtime, context);

        public void OnStartup(Runtime runtime)
        {
            game.OnStartup(runtime);
            // As in the program's window, where the end screens offer "Watch again".
            runtime.SetService<IReplayViewer>(new NoViewer());
            // The script runs at the start of the frame, so what it changes belongs to the frame
            // that is then played and counted.
            runtime.AddStageHandler(FrameStage.FrameStart, () => Step(runtime));
        }

        private void Step(Runtime runtime)
        {
            // Unscaled, because pausing sets the time scale to 0: on scaled time the pause
            // scenario would stop at about 2.0 s and never reach its 2.6 s.
            double t = runtime.Time.UnscaledTime;
            Frames++;
            switch (scenario)
            {
                case "menu": Done = t > 1.6; break;
                case "shop":
                    // The flag is set only once the shop screen has been found, so the search goes
                    // on each frame until then.
                    if (t > 1.0 && !opened && runtime.FindObjectOfType<ShopScreen>() is { } shop) { opened = true; shop.Show(); }
                    Done = t > 2.6;
                    break;
                case "console":
                    if (t > 1.0 && !opened) { opened = true; ConsoleWindow.Current?.Show(); }
                    Done = t > 1.6;
                    break;
                case "pause":
                    // True for one frame, since the block itself leaves the menu state. The
                    // track's ends are set before the state, so code that reacts to Game already
                    // finds a track from 0 to 100.
                    if (t > 0.8 && GameStateManager.CurrentState == GameState.Menu)
                    {
                        GameplayManager.StartZPosition = 0;
                        GameplayManager.FinishZPosition = 100;
                        GameStateManager.CurrentState = GameState.Game;
                        if (DebuggingManager.FpsCounter is { } counter) counter.OperationMode = OperationMode.Normal;
                    }
                    // The cable's place follows the clock at 25 units a second and is held between
                    // 0 and 40: 0 until 0.8 s, 30 at 2.0 s when the pause comes, 40 from 2.4 s on.
                    GameplayManager.CurrentZPositionOfCable = (float)Math.Min(40, Math.Max(0, (t - 0.8) * 25));
                    if (t > 2.0 && !opened) { opened = true; runtime.FindObjectOfType<PauseMenu>()!.Pause(); }
                    Done = t > 2.6;
                    break;
                case "settings-sound":
                case "settings-display":
                case "settings-controls":
                case "settings-comfort":
                case "settings-controls-large":
                case "settings-comfort-large":
                    if (t > 1.0 && !opened && runtime.FindObjectOfType<SettingsPanel>() is { } settings)
                    {
                        opened = true;
                        // The suffix asks for the same page with large text. The setting is
                        // switched on before the panel opens, so the page comes up with it.
                        bool large = scenario.EndsWith("-large", StringComparison.Ordinal);
                        if (large) _Drenvik_.Scripts.Settings.PlayerSettings.Find("large-text").Set("on");
                        // "settings-controls-large" loses its first 9 characters and then
                        // "-large", which leaves "controls"; in capitals that is the entry to look
                        // for in PageNames. The scenario names must therefore keep to the page
                        // names.
                        string page = scenario["settings-".Length..].Replace("-large", "", StringComparison.Ordinal);
                        settings.Open(Array.IndexOf(SettingsPanel.PageNames, page.ToUpperInvariant()));
                        // Focus on the first line, so its outline shows.
                        runtime.GetService<Engine.Input.InputState>()!.Events.KeyTap(Engine.Input.Key.Down);
                    }
                    Done = t > 1.6;
                    break;
                // Counted in frames, not seconds: 16 frames of 1/60 s are about 0.27 s, while the
                // opening fade is still under way.
                case "fade-alpha": Done = Frames >= 16; break;
                case "play":
                case "win":
                    if (t > 0.8 && GameStateManager.CurrentState == GameState.Menu)
                    {
                        GameplayManager.StartZPosition = 0;
                        GameplayManager.FinishZPosition = 100;
                        GameStateManager.CurrentState = GameState.Game;
                    }
                    // No upper limit here, unlike the pause scenario: the cable is at 60 when the
                    // picture is due at 3.2 s. In the win scenario it has passed 42.5 when the
                    // state changes at 2.5 s.
                    GameplayManager.CurrentZPositionOfCable = (float)Math.Max(0, (t - 0.8) * 25);
                    if (scenario == "play" && DebuggingManager.FpsCounter is { } fps) fps.OperationMode = OperationMode.Normal;
                    // Leaving Game for None is what starts the end of a win. The test for Game
                    // makes it happen once, and the picture follows about 0.7 s later.
                    if (scenario == "win" && t > 2.5 && GameStateManager.CurrentState == GameState.Game) GameStateManager.CurrentState = GameState.None;
                    Done = t > 3.2;
                    break;
                case "complete":
                case "complete-settled":
                case "complete-paid":
                case "fade-circle":
                    // Called every frame; it does nothing more once endedAt is set. Until then the
                    // block below is skipped and Done stays false.
                    End(runtime, t, GameState.LevelComplete);
                    if (endedAt is { } e)
                    {
                        // 0.78 s after the end the coins are still flying; complete-settled waits
                        // 2.0 s for the same screen at rest.
                        if (scenario == "complete") Done = t > e + 0.78;
                        if (scenario == "complete-settled") Done = t > e + 2.0;
                        if (scenario == "complete-paid")
                        {
                            // As after a watched x2 advertisement: the offer gone, continue shown, the badge on.
                            if (!opened && t > e + 1.0)
                            {
                                // The buttons are switched by hand, so the picture needs no
                                // advertisement to be watched. The change comes 1.0 s after the
                                // end and the picture 1.2 s after that.
                                opened = true;
                                var screen = runtime.FindObjectOfType<LevelCompleteScreen>()!;
                                screen.x2CoinsButton!.SceneObject.SetActive(false);
                                screen.noThanksButton!.SceneObject.SetActive(false);
                                screen.tapToContinueButton!.SceneObject.SetActive(true);
                                screen.paidTwiceMark!.SetActive(true);
                            }
                            Done = t > e + 2.2;
                        }
                        if (scenario == "fade-circle")
                        {
                            // The fade starts with the continue button, so the picture is timed
                            // from the click. On the frame of the click t equals c, and Done is
                            // still false.
                            if (continuedAt is null && t > e + 1.2) { continuedAt = t; runtime.FindObjectOfType<LevelCompleteScreen>()!.OnContinueButtonClick(); }
                            Done = continuedAt is { } c && t > c + 0.8;
                        }
                    }
                    break;
                case "failed":
                case "fade-diagonal":
                    End(runtime, t, GameState.LevelFailed);
                    if (endedAt is { } f)
                    {
                        if (scenario == "failed") Done = t > f + 1.0;
                        else
                        {
                            // The same two steps as fade-circle, from the failed screen: the click
                            // at 1.0 s and the picture 0.3 s later, in the middle of the fade.
                            if (continuedAt is null && t > f + 1.0) { continuedAt = t; runtime.FindObjectOfType<LevelFailedScreen>()!.OnContinueButtonClick(); }
                            Done = continuedAt is { } c && t > c + 0.3;
                        }
                    }
                    break;
            }
        }

        /// <summary>
        /// Brings the level to the given end state in two steps, menu to Game and Game to the end,
        /// called each frame until both are done. The second step waits for a rewarded
        /// advertisement; if none ever loads, endedAt stays null and FramesFor fails at its time
        /// limit.
        /// </summary>
        private void End(Runtime runtime, double t, GameState state)
        {
            if (endedAt is not null) return;
            if (GameStateManager.CurrentState == GameState.Menu && t > 1)
            {
                GameplayManager.StartZPosition = 0;
                GameplayManager.FinishZPosition = 100;
                GameplayManager.CurrentZPositionOfCable = 100;
                GameStateManager.CurrentState = GameState.Game;
            }
            // The offers need a loaded rewarded advertisement.
            if (GameStateManager.CurrentState == GameState.Game && AdvertisingManager.IsRewardedAdAvailable)
            {
                // The gems and the cable length are in place before the state changes, so the end
                // screen has figures to show when it appears.
                CollectiblesCounter.AddGems(17);
                CollectiblesCounter.SetCableLength(12);
                GameStateManager.CurrentState = state;
                endedAt = t;
            }
        }
    }

    /// <summary>How many frames of a fixed 1/60 s the scenario needs, found headless.</summary>
    private static int FramesFor(string scenario, int width, int height) => InFreshProcess(context =>
    {
        var tour = new TourGame(scenario);
        var host = new HeadlessHost(tour, context);
        // The same size as the later window, so that both runs lay out the same screens.
        host.Screen.Width = width;
        host.Screen.Height = height;
        Assert.True(host.RunUntil(() => tour.Done, 30), $"{scenario} never reached its picture");
        return tour.Frames;
    });

    /// <summary>
    /// Gives a run the conditions of a new process: static state reset before and after it, and an
    /// empty data folder under a unique name. The finally block clears up after a failed run too,
    /// so no save or static value reaches the next one.
    /// </summary>
    private static T InFreshProcess<T>(Func<HostContext, T> run)
    {
        ScreensGame.ResetStatics();
        var data = Path.Combine(Path.GetTempPath(), "drenvik-shots-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Headless is false for the headless host as well, so the game is told the same thing
            // in both runs.
            return run(new HostContext { DataDirectory = data, ContentDirectory = AppPaths.DefaultContentDirectory(), Headless = false });
        }
        finally
        {
            ScreensGame.ResetStatics();
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    [ScreenshotTheory]
    [InlineData("menu")]
    [InlineData("fade-alpha")]
    [InlineData("play")]
    [InlineData("win")]
    [InlineData("complete")]
    [InlineData("complete-settled")]
    [InlineData("failed")]
    [InlineData("fade-circle")]
    [InlineData("fade-diagonal")]
    [InlineData("complete-paid")]
    [InlineData("shop")]
    [InlineData("pause")]
    [InlineData("console")]
    [InlineData("settings-sound")]
    [InlineData("settings-display")]
    [InlineData("settings-controls")]
    [InlineData("settings-comfort")]
    [InlineData("settings-controls-large")]
    [InlineData("settings-comfort-large")]
    public void Take(string scenario)
    {
        foreach (var (w, h, orientation) in new[] { (540, 960, "portrait"), (1280, 720, "landscape") })
        {
            // The window takes its picture after a given frame: find that frame headless first, on
            // the same fixed frame time, so both runs play the same game.
            int frames = FramesFor(scenario, w, h);
            // Folder is not null here, because the attribute skips the test when the variable is
            // unset or empty. A name looks like "menu-portrait.png".
            var file = Path.Combine(ScreenshotTheoryAttribute.Folder!, $"{scenario}-{orientation}.png");
            // A second TourGame, since the first has used up its flags and times. The fixed 1/60 s
            // makes frame n fall at the same game time as in the headless run, however long
            // drawing takes.
            int code = InFreshProcess(context => new DesktopHost(new TourGame(scenario), context,
                new DesktopHostOptions { Width = w, Height = h, Frames = frames, ScreenshotPath = file, FixedFrameTime = 1.0 / 60.0, TargetFps = 0 }).Run());
            Assert.Equal(0, code);
            Assert.True(File.Exists(file), $"no picture at {file}");
        }
    }
}
