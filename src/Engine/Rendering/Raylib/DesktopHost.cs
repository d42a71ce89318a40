using System.Diagnostics;
using Engine.Audio;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Rendering.Raylib;

/// <summary>
/// Runs a game in a desktop window: the same set-up as the headless host, then the frame loop on
/// the window's clock (or a virtual one), with the mouse as the touch, F11 for full screen, F12
/// for a screenshot into the data folder, focus and minimise reported as focus and pause, and a
/// closing window delivering the focus loss and pause (so the game saves) before it exits.
/// </summary>
public sealed class DesktopHost
{
    private readonly IGame game;
    private readonly HostContext context;
    private readonly DesktopHostOptions options;
    private readonly RaylibInput rayInput = new();

    public DesktopHost(IGame game, HostContext context, DesktopHostOptions options)
    {
        this.game = game ?? throw new ArgumentNullException(nameof(game));
        this.context = context ?? throw new ArgumentNullException(nameof(context));
        this.options = options ?? throw new ArgumentNullException(nameof(options));
        if (options.Width <= 0 || options.Height <= 0) throw new ArgumentException($"Window size {options.Width}x{options.Height} is not positive.");
        if (options.Frames is <= 0) throw new ArgumentException($"Frame count {options.Frames} must be at least 1.");
        if (options.FixedFrameTime is { } dt && !(dt > 0 && dt < 1)) throw new ArgumentException($"Fixed frame time {dt} must be above 0 and below 1 second.");
    }

    /// <summary>The smallest window: the classic small phone screen in portrait, below which the UI's text and buttons get too small to use.</summary>
    public const int MinimumWidth = 240, MinimumHeight = 320;

    /// <summary>While minimised the loop only looks for the window's return this often.</summary>
    private const double SuspendedPollSeconds = 0.05;

    /// <summary>Between frames the window's events are looked at this often.</summary>
    private const double InputSliceSeconds = 0.002;

    private RaylibRenderBackend? backend;
    private bool closeRequested;
    private WindowLifecycle? lifecycle;
    private (int Width, int Height)? pendingSize;
    private bool treatAsMinimised;
    private bool drawing;

    public Runtime? Runtime { get; private set; }
    public InputState Input { get; } = new();
    public ScreenState Screen { get; } = new();
    public DesktopFrameStats Stats { get; } = new();

    /// <summary>The display settings as applied to the window; null before it opened.</summary>
    public DisplayApplier? Display { get; private set; }

    /// <summary>The game was told the window is minimised (paused) and runs no frames.</summary>
    public bool IsMinimised => lifecycle?.Minimised ?? false;

    /// <summary>The window system says the window is minimised (not only that the host treats it so).</summary>
    public bool WindowReportsMinimised => RL.IsWindowReady() && RL.IsWindowMinimized();

    /// <summary>Passes of the loop so far, frames or not.</summary>
    public long Passes { get; private set; }

    /// <summary>Asks for a new window size, kept within the minimum; applied after the current frame is shown. Returns the size asked for.</summary>
    public (int Width, int Height) RequestWindowSize(int width, int height)
    {
        var size = (Math.Clamp(width, MinimumWidth, MaximumSide), Math.Clamp(height, MinimumHeight, MaximumSide));
        pendingSize = size;
        return size;
    }

    /// <summary>Asks the window system to minimise the window (it may ignore it, e.g. with no window manager).</summary>
    public void Minimise() => RL.MinimizeWindow();

    /// <summary>Brings a minimised window back, and ends <see cref="TreatAsMinimised"/>.</summary>
    public void Restore()
    {
        treatAsMinimised = false;
        if (RL.IsWindowMinimized()) RL.RestoreWindow();
    }

    /// <summary>
    /// Runs the loop exactly as when the window says it is minimised (focus loss and pause delivered,
    /// no drawing, no frames), for displays whose window system cannot minimise.
    /// </summary>
    public void TreatAsMinimised() => treatAsMinimised = true;

    /// <summary>Writes the frame drawn so far to a PNG; only while the frame is being drawn (<see cref="IDesktopDriver.AfterDraw"/>).</summary>
    public bool CaptureScreenshot(string path)
    {
        if (!drawing) throw new InvalidOperationException("A screenshot can only be taken while a frame is being drawn.");
        return Capture(path);
    }

    /// <summary>The largest side a window may have (an 8K screen).</summary>
    public const int MaximumSide = 7680;

    /// <summary>Opens the window and runs until it is closed, the frame count is reached or the game asks to quit. Returns the exit code.</summary>
    public int Run()
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        if (options.Antialiasing) flags |= ConfigFlags.Msaa4xHint;
        RL.SetConfigFlags(flags);
        var remembered = options.PlacementPath is { } placementPath && options.UseRememberedPlacement ? WindowPlacement.Load(placementPath) : null;
        int width = Math.Clamp(options.Width, MinimumWidth, MaximumSide), height = Math.Clamp(options.Height, MinimumHeight, MaximumSide);
        if (width != options.Width || height != options.Height)
            Log.Info($"The window opens at {width}x{height}, the smallest it can be, instead of {options.Width}x{options.Height}.");
        if (remembered is not null) (width, height) = (remembered.Width, remembered.Height);
        // While the window and the sound device open, the physics code a level needs is compiled on a scene of its own.
        var warmUp = options.WarmUp ? new Thread(WarmUpPhysics) { IsBackground = true, Name = "Physics warm-up" } : null;
        warmUp?.Start();
        var probe = WindowProbe.Check(out var noWindow);
        if (noWindow is not null)
        {
            probe?.Dispose();
            warmUp?.Join();
            Log.Error($"The window could not be opened: {noWindow}.");
            return 3;
        }
        RL.InitWindow(width, height, options.Title);
        probe?.Dispose();
        if (!RL.IsWindowReady())
        {
            warmUp?.Join();
            Log.Error("The window could not be opened (no display?). Run with --headless instead.");
            return 3;
        }
        RL.SetExitKey(KeyboardKey.Null);
        X11ErrorGuard.Install();
        RL.SetWindowMinSize(MinimumWidth, MinimumHeight);
        if (options.IconPath is { } icon) SetIcon(icon);
        if (remembered is not null) PlaceOnScreen(remembered);
        // The loop keeps its own pace, so a frame's cost can be told apart from the wait for the next.
        RL.SetTargetFPS(0);
        if (options.StartFullScreen || remembered?.FullScreen == true) ToggleFullScreen();

        AlsaMessages.Quiet();
        RL.InitAudioDevice();
        // The warm-up's runtime was current until now; the game's is made after it ends.
        warmUp?.Join();
        var runtime = new Runtime();
        Runtime = runtime;
        runtime.SetService(Input);
        runtime.SetService(Screen);
        context.Register(runtime);
        RenderWorld.Of(runtime);
        var backend = new RaylibRenderBackend();
        this.backend = backend;
        runtime.SetService<IRenderBackend>(backend);
        // The mix is the same with or without a device; without one it follows the frames (and can still be recorded).
        var audio = new MixerAudioBackend(runtime);
        runtime.SetService<IAudioBackend>(audio);
        if (context.RecordAudioPath is { } recording) audio.RecordTo(recording);
        RaylibAudioOutput? speakers = null;
        if (RL.IsAudioDeviceReady()) speakers = new RaylibAudioOutput(audio);
        else Log.Info("No audio device: the game plays to no speakers.");
        ReadScreen();
        var lifecycle = new WindowLifecycle(runtime);
        this.lifecycle = lifecycle;
        var driver = options.Driver;

        int exit = 0;
        bool screenshotKey = false;
        int frame = 0;
        // The game's graphics settings decide the pace, vertical sync and whether the screen stays awake.
        var display = new DisplayApplier(options.TargetFps, new RaylibDisplayDevice(), ScreenAwake.ForThisPlatform(), static () => RL.GetMonitorRefreshRate(RL.GetCurrentMonitor()));
        Display = display;
        long lastFrameStart = 0;
        try
        {
            game.Configure(runtime, context);
            game.OnStartup(runtime);
            if (runtime.Scenes.SceneCount > 0) runtime.Scenes.LoadSceneNow(0);
            // A frame that loads a scene, and the new scene's first, are counted apart from play.
            int loadFrames = 0;
            runtime.Scenes.SceneLoaded += _ => loadFrames = 2;

            while (true)
            {
                if (closeRequested || RL.WindowShouldClose()) break;
                if (X11ErrorGuard.WindowLost)
                {
                    var (code, request, resource) = X11ErrorGuard.LastError;
                    Log.Warning($"The window was destroyed from outside (X error {code} on request {request}, resource 0x{(ulong)resource:x}); the run ends as if it had been closed.");
                    break;
                }
                long passStart = Stopwatch.GetTimestamp();
                Passes++;
                driver?.BeforeFrame(this);
                if (runtime.QuitRequested) break;
                ReadScreen();
                bool wasFocused = lifecycle.Focused;
                var pass = lifecycle.Next(RL.IsWindowFocused(), treatAsMinimised || RL.IsWindowMinimized());
                bool focusLost = wasFocused && !lifecycle.Focused;
                display.Update(runtime.GetService<DisplaySettings>(), pass == WindowPass.Draw && lifecycle.Focused, passStart / (double)Stopwatch.Frequency);
                if (pass == WindowPass.Suspended)
                {
                    PollInput();
                    RL.WaitTime(SuspendedPollSeconds);
                    continue;
                }
                if (pass == WindowPass.Silent) RL.SetMasterVolume(0f);
                else if (lifecycle.Resumed) RL.SetMasterVolume(1f);

                if (!rayInput.Sampled) rayInput.Sample(Input);
                Input.Events.ApplyTo(Input);
                if (focusLost) ReleaseInput();
                var keys = KeyBindings.Of(runtime);
                if (keys.WasPressed(Input, InputAction.FullScreen) | Screen.TakeFullScreenToggle()) ToggleFullScreen();
                if (keys.WasPressed(Input, InputAction.Screenshot)) screenshotKey = true;

                int frames = options.FramesPerPass?.Invoke(this) ?? 1;
                if (frames <= 0 && frame > 0)
                {
                    Hold();
                    continue;
                }
                bool fresh = frame == 0 || lifecycle.Resumed || held;
                held = false;
                // Run ahead: all but the last of this pass's frames undrawn.
                for (int ahead = 1; ahead < frames && !runtime.QuitRequested; ahead++)
                {
                    backend.SkipDrawing = true;
                    runtime.RunFrame(options.FrameTimeSource?.Invoke() ?? options.FixedFrameTime ?? 1.0 / 60.0);
                    backend.SkipDrawing = false;
                    Input.BeginFrame();
                }
                double dt = options.FrameTimeSource?.Invoke() ?? options.FixedFrameTime
                    ?? (fresh ? 1.0 / 60.0 : (passStart - lastFrameStart) / (double)Stopwatch.Frequency);
                double interval = fresh ? 0 : (passStart - lastFrameStart) / (double)Stopwatch.Frequency;
                lastFrameStart = passStart;
                long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();

                if (pass == WindowPass.Silent)
                {
                    // The game hears the pause and focus loss and saves; nothing is drawn for a window nobody sees.
                    backend.SkipDrawing = true;
                    runtime.RunFrame(dt);
                    backend.SkipDrawing = false;
                    Input.BeginFrame();
                    PollInput();
                    continue;
                }

                RL.BeginDrawing();
                runtime.RunFrame(dt);
                Input.BeginFrame();
                frame++;
                bool last = options.Frames is { } limit && frame >= limit;
                long asideStart = Stopwatch.GetTimestamp();
                drawing = true;
                try
                {
                    options.Overlay?.Invoke(this);
                    driver?.AfterDraw(this);
                    // A run the game ends early (an autoplayed level won) still leaves its picture.
                    if ((last || runtime.QuitRequested) && options.ScreenshotPath is { } path && !Capture(path)) exit = 1;
                    if (screenshotKey)
                    {
                        screenshotKey = false;
                        var file = Path.Combine(context.DataDirectory, "screenshots", $"drenvik-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
                        if (Capture(file)) Log.Info($"Screenshot saved to {file}");
                    }
                }
                finally { drawing = false; }
                long presentStart = Stopwatch.GetTimestamp();
                long aside = presentStart - asideStart;
                BuiltInCaptureGuard.HoldF12();
                RL.EndDrawing();
                // Drawing's end polled the window's events.
                NoteCloseRequest();
                rayInput.Sample(Input);
                long end = Stopwatch.GetTimestamp();
                long drawAllocated = backend.LastRenderAllocatedBytes;
                long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
                double present = (end - presentStart) / (double)Stopwatch.Frequency;
                // Screenshots and the driver's own work are not the frame's cost.
                double frameSeconds = (end - passStart - aside) / (double)Stopwatch.Frequency;
                Stats.Add(frameSeconds, runtime.LastFrame.RenderSeconds + present, present, interval, allocated, drawAllocated, sceneLoad: loadFrames > 0);
                if (loadFrames > 0) loadFrames--;
                if (pendingSize is { } size)
                {
                    pendingSize = null;
                    if (size.Width != Screen.Width || size.Height != Screen.Height) RL.SetWindowSize(size.Width, size.Height);
                }
                NoteWindowedPlacement();
                if (last || runtime.QuitRequested) break;
                if (display.FrameSeconds > 0)
                {
                    // The wait is spent in short slices, each ending with a look at the events, so a click
                    // shorter than a frame falls between two looks instead of inside one.
                    while (true)
                    {
                        double left = display.FrameSeconds - (Stopwatch.GetTimestamp() - passStart) / (double)Stopwatch.Frequency;
                        if (left <= 0) break;
                        RL.WaitTime(Math.Min(left, InputSliceSeconds));
                        PollInput();
                    }
                }
            }
        }
        finally
        {
            // Whatever ended the loop, the game hears the focus loss and pause, as a phone's app would.
            runtime.MakeCurrent();
            runtime.Shutdown();
            display.Dispose();
            backend.Dispose();
            this.backend = null;
            rayInput.Dispose();
            if (options.PlacementPath is { } path && windowed is { } w)
                new WindowPlacement(w.Width, w.Height, w.X, w.Y, Screen.FullScreen).Save(path);
            // The device stops pulling before the recording is closed.
            speakers?.Dispose();
            audio.Dispose();
            if (RL.IsAudioDeviceReady()) RL.CloseAudioDevice();
            if (stripFontLoaded) RL.UnloadFont(stripFont!.Value);
            RL.CloseWindow();
        }
        return exit;
    }

    private static void WarmUpPhysics()
    {
        try { PhysicsWarmUp.Run(); }
        catch (Exception e) { Log.Warning($"The physics warm-up failed ({e.Message}); the first contacts in play may stall a frame."); }
    }

    private void ReadScreen()
    {
        int w = Math.Max(1, RL.GetScreenWidth()), h = Math.Max(1, RL.GetScreenHeight());
        // A press made on the old layout means nothing on the new one.
        if ((w != Screen.Width || h != Screen.Height) && Screen.Width > 0) ReleaseInput();
        Screen.Width = w;
        Screen.Height = h;
        Screen.FullScreen = RL.IsWindowState(ConfigFlags.BorderlessWindowMode);
    }

    private (int Width, int Height, int X, int Y)? windowed;

    /// <summary>The size and place of the window while it is neither full screen nor minimised: what the next run opens with.</summary>
    private void NoteWindowedPlacement()
    {
        if (Screen.FullScreen || RL.IsWindowMinimized()) return;
        var at = RL.GetWindowPosition();
        windowed = (Screen.Width, Screen.Height, (int)at.X, (int)at.Y);
    }

    private static void PlaceOnScreen(WindowPlacement placement)
    {
        var monitors = new List<WindowPlacement.Area>();
        for (int i = 0; i < RL.GetMonitorCount(); i++)
        {
            var origin = RL.GetMonitorPosition(i);
            int w = RL.GetMonitorWidth(i), h = RL.GetMonitorHeight(i);
            if (w > 0 && h > 0) monitors.Add(new WindowPlacement.Area((int)origin.X, (int)origin.Y, w, h));
        }
        if (monitors.Count == 0) return;
        var area = placement.OnScreen(monitors, RL.GetCurrentMonitor());
        if (area.Width != placement.Width || area.Height != placement.Height) RL.SetWindowSize(area.Width, area.Height);
        if (placement.X is not null || placement.Y is not null || area.Width != placement.Width || area.Height != placement.Height)
            RL.SetWindowPosition(area.X, area.Y);
    }

    private static void SetIcon(string path)
    {
        if (!PathProbe.Of(path).IsRegular) { Log.Info($"No window icon at {path} (none, or not a regular file)."); return; }
        var image = RL.LoadImage(path);
        if (image.Width == 0) { Log.Warning($"The window icon {path} could not be read."); return; }
        RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        RL.SetWindowIcon(image);
        RL.UnloadImage(image);
    }

    // A held pass: the picture drawn again, nothing of the game run, and no time counted for it.
    private bool held;

    private Raylib_cs.Font? stripFont;
    private bool stripFontLoaded;

    /// <summary>
    /// A dark band across the window with one line of text centred on it, its top <paramref name="top"/>
    /// (a share of the window's height) and its height <paramref name="height"/> of it; only from
    /// <see cref="DesktopHostOptions.Overlay"/>.
    /// </summary>
    public void DrawStrip(string text, float top, float height, bool highlight = false)
    {
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        if (stripFont is null)
        {
            string? path = options.OverlayFontPath;
            stripFontLoaded = path is not null && File.Exists(path);
            stripFont = stripFontLoaded ? RL.LoadFontEx(path!, 48, null!, 0) : RL.GetFontDefault();
            RL.SetTextureFilter(stripFont.Value.Texture, Raylib_cs.TextureFilter.Bilinear);
        }
        var font = stripFont.Value;
        float bandY = top * h, bandH = MathF.Max(18f, height * h);
        RL.DrawRectangle(0, (int)bandY, w, (int)MathF.Ceiling(bandH), highlight ? new Raylib_cs.Color(20, 90, 150, 225) : new Raylib_cs.Color(0, 0, 0, 170));
        float size = bandH * 0.55f;
        var measured = RL.MeasureTextEx(font, text, size, 1);
        // Too wide for a narrow window: smaller rather than cut.
        if (measured.X > w * 0.9f) { size *= w * 0.9f / measured.X; measured = RL.MeasureTextEx(font, text, size, 1); }
        RL.DrawTextEx(font, text, new System.Numerics.Vector2((w - measured.X) / 2, bandY + (bandH - measured.Y) / 2), size, 1, Raylib_cs.Color.White);
    }

    private void Hold()
    {
        RL.BeginDrawing();
        Runtime!.Redraw();
        options.Overlay?.Invoke(this);
        // The presses this pass saw were for whoever holds the game (a paused replay's keys), not for it.
        Input.BeginFrame();
        RL.EndDrawing();
        NoteCloseRequest();
        rayInput.Sample(Input);
        held = true;
        RL.WaitTime(1.0 / 60.0);
    }


    private void PollInput()
    {
        RL.PollInputEvents();
        NoteCloseRequest();
        rayInput.Sample(Input);
    }

    // Each poll of raylib's events replaces its close flag with what that poll saw, so a close asked
    // for (the title bar's button) is kept here before the next slice's poll forgets it.
    private void NoteCloseRequest()
    {
        if (RL.WindowShouldClose()) closeRequested = true;
    }

    private void ReleaseInput()
    {
        Input.ReleaseAll();
        rayInput.Forget();
    }

    private static void ToggleFullScreen() => RL.ToggleBorderlessWindowed();

    /// <summary>Writes the frame drawn so far (call before EndDrawing) to a full path.</summary>
    private static bool Capture(string path)
    {
        string? temporary = null;
        try
        {
            var full = Path.GetFullPath(path);
            var there = PathProbe.Of(full);
            if (there.Kind is not (FileKind.Missing or FileKind.Regular))
                throw new FileRefusedException($"the screenshot '{full}' is {there.Description}, not a regular file", FileRefusal.NotRegular);
            // Raylib opens the file itself, and would wait on a named pipe: it writes a new file of ours, renamed into place.
            temporary = GuardedFile.TemporaryNameFor(full) + ".png";
            using (GuardedFile.Open(temporary, FileRole.Screenshot, FileOpening.CreateNew)) { }
            Rlgl.DrawRenderBatchActive();
            var image = RL.LoadImageFromScreen();
            bool ok = RL.ExportImage(image, temporary);
            RL.UnloadImage(image);
            if (ok) File.Move(temporary, full, overwrite: true);
            else Log.Error($"The screenshot could not be written to {full}.");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"The screenshot could not be written to {path}: {e.Message}");
            return false;
        }
        finally
        {
            if (temporary is not null) GuardedFile.DeleteFile(temporary);
        }
    }
}
