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

    public Runtime? Runtime { get; private set; }
    public InputState Input { get; } = new();
    public ScreenState Screen { get; } = new();
    public DesktopFrameStats Stats { get; } = new();

    /// <summary>Opens the window and runs until it is closed, the frame count is reached or the game asks to quit. Returns the exit code.</summary>
    public int Run()
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        if (options.Antialiasing) flags |= ConfigFlags.Msaa4xHint;
        RL.SetConfigFlags(flags);
        RL.InitWindow(options.Width, options.Height, options.Title);
        if (!RL.IsWindowReady())
        {
            Log.Error("The window could not be opened (no display?). Run with --headless instead.");
            return 3;
        }
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(240, 320);
        RL.SetTargetFPS(Math.Max(0, options.TargetFps));
        if (options.StartFullScreen) ToggleFullScreen();

        var runtime = new Runtime();
        Runtime = runtime;
        runtime.SetService(Input);
        runtime.SetService(Screen);
        RenderWorld.Of(runtime);
        var backend = new RaylibRenderBackend();
        runtime.SetService<IRenderBackend>(backend);
        RaylibAudioBackend? audio = null;
        RL.InitAudioDevice();
        if (RL.IsAudioDeviceReady())
        {
            audio = new RaylibAudioBackend();
            runtime.SetService<IAudioBackend>(audio);
        }
        else
        {
            Log.Info("No audio device: the game runs silent.");
            runtime.SetService<IAudioBackend>(new NullAudioBackend(runtime));
        }
        ReadScreen();

        int exit = 0;
        bool focused = true, minimised = false, screenshotKey = false;
        int frame = 0;
        try
        {
            game.Configure(runtime, context);
            game.OnStartup(runtime);
            if (runtime.Scenes.SceneCount > 0) runtime.Scenes.LoadSceneNow(0);

            while (true)
            {
                if (RL.WindowShouldClose()) break;
                ReadScreen();
                rayInput.Read(Input);
                bool nowFocused = RL.IsWindowFocused(), nowMinimised = RL.IsWindowMinimized();
                if (nowFocused != focused) { focused = nowFocused; runtime.ReportFocus(focused); if (!focused) Input.ReleaseAll(); }
                if (nowMinimised != minimised) { minimised = nowMinimised; runtime.ReportPause(minimised); }
                if (Input.GetKeyDown(Key.F11)) ToggleFullScreen();
                if (Input.GetKeyDown(Key.F12)) screenshotKey = true;

                double dt = options.FixedFrameTime ?? (frame == 0 ? 1.0 / 60.0 : RL.GetFrameTime());
                long start = Stopwatch.GetTimestamp();
                RL.BeginDrawing();
                runtime.RunFrame(dt);
                Input.BeginFrame();
                audio?.Update();
                frame++;
                bool last = options.Frames is { } limit && frame >= limit;
                if (last && options.ScreenshotPath is { } path && !Capture(path)) exit = 1;
                if (screenshotKey)
                {
                    screenshotKey = false;
                    var file = Path.Combine(context.DataDirectory, "screenshots", $"drenvik-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
                    if (Capture(file)) Log.Info($"Screenshot saved to {file}");
                }
                RL.EndDrawing();
                Record(runtime, backend, frame, Stopwatch.GetTimestamp() - start);
                if (last || runtime.QuitRequested) break;
            }
        }
        finally
        {
            // Whatever ended the loop, the game hears the focus loss and pause, as a phone's app would.
            runtime.MakeCurrent();
            runtime.Shutdown();
            backend.Dispose();
            if (audio is not null)
            {
                audio.Dispose();
                RL.CloseAudioDevice();
            }
            RL.CloseWindow();
        }
        return exit;
    }

    private void Record(Runtime runtime, RaylibRenderBackend backend, int frame, long ticks)
    {
        double frameSeconds = ticks / (double)Stopwatch.Frequency;
        double render = runtime.LastFrame.RenderSeconds;
        Stats.Frames = frame;
        Stats.TotalRenderSeconds += render;
        Stats.MaxRenderSeconds = Math.Max(Stats.MaxRenderSeconds, render);
        Stats.TotalFrameSeconds += frameSeconds;
        Stats.MaxFrameSeconds = Math.Max(Stats.MaxFrameSeconds, frameSeconds);
        if (frame > DesktopFrameStats.WarmUpFrames) Stats.RenderAllocatedBytesAfterWarmUp += backend.LastRenderAllocatedBytes;
    }

    private void ReadScreen()
    {
        Screen.Width = Math.Max(1, RL.GetScreenWidth());
        Screen.Height = Math.Max(1, RL.GetScreenHeight());
        Screen.FullScreen = RL.IsWindowState(ConfigFlags.BorderlessWindowMode);
    }

    private static void ToggleFullScreen() => RL.ToggleBorderlessWindowed();

    /// <summary>Writes the frame drawn so far (call before EndDrawing) to a full path.</summary>
    private static bool Capture(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            var image = RL.LoadImageFromScreen();
            bool ok = RL.ExportImage(image, full);
            RL.UnloadImage(image);
            if (!ok) Log.Error($"The screenshot could not be written to {full}.");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"The screenshot could not be written to {path}: {e.Message}");
            return false;
        }
    }
}
