using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace Engine.Hosting;

/// <summary>
/// Runs the frame loop without a window on a virtual clock (1/60 s a frame unless set), with
/// scripted pointer and keys. Tests, the autopilot and the benchmarks drive the game through it.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(IGame? game = null, HostContext? context = null, double frameTime = 1.0 / 60.0, bool strict = true)
    {
        Runtime = new Runtime { StrictExceptions = strict };
        FrameTime = frameTime;
        Runtime.SetService(Input);
        Runtime.SetService(Screen);
        Context = context ?? new HostContext
        {
            DataDirectory = Path.Combine(Path.GetTempPath(), "drenvik-headless-" + Guid.NewGuid().ToString("N")),
            ContentDirectory = AppPaths.DefaultContentDirectory(),
            Headless = true,
        };
        Context.Register(Runtime);
        if (Context.RecordAudioPath is { } recording)
        {
            var audio = new Audio.MixerAudioBackend(Runtime);
            audio.RecordTo(recording);
            Runtime.SetService<Audio.IAudioBackend>(audio);
        }
        Game = game;
        if (game is not null)
        {
            game.Configure(Runtime, Context);
            game.OnStartup(Runtime);
            if (Runtime.Scenes.SceneCount > 0) Runtime.Scenes.LoadSceneNow(0);
        }
    }

    public Runtime Runtime { get; }
    public IGame? Game { get; }
    public HostContext Context { get; }
    public InputState Input { get; } = new();
    public ScreenState Screen { get; } = new();

    /// <summary>Seconds of virtual real time each frame lasts.</summary>
    public double FrameTime { get; set; }

    /// <summary>Called before each frame with the frame number about to run; scripts input.</summary>
    public Action<int>? BeforeFrame { get; set; }

    public int FramesRun { get; private set; }

    public void RunFrame() => RunFrame(FrameTime);

    public void RunFrame(double realDelta)
    {
        Runtime.MakeCurrent();
        BeforeFrame?.Invoke(FramesRun);
        Runtime.RunFrame(realDelta);
        Input.BeginFrame();
        FramesRun++;
    }

    public void RunFrames(int count)
    {
        for (int i = 0; i < count; i++) RunFrame();
    }

    /// <summary>Runs whole frames until at least <paramref name="seconds"/> of virtual real time passed.</summary>
    public void RunFor(double seconds)
    {
        int frames = (int)Math.Ceiling(seconds / FrameTime - 1e-9);
        RunFrames(frames);
    }

    /// <summary>Runs frames until the condition holds; false if it did not within the limit.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds = 60)
    {
        int limit = (int)Math.Ceiling(maxSeconds / FrameTime);
        for (int i = 0; i < limit; i++)
        {
            if (condition()) return true;
            RunFrame();
        }
        return condition();
    }

    // ---------- scripted input ----------

    /// <summary>Pointer position in window pixels; the next frame sees it.</summary>
    public void PointerDown(Vector2 position) => Input.SetPointer(position, true);
    public void PointerMove(Vector2 position) => Input.SetPointer(position, Input.PointerHeld);
    public void PointerUp() => Input.SetPointer(Input.PointerPosition, false);

    /// <summary>A press and release at one spot, one frame apart.</summary>
    public void Tap(Vector2 position)
    {
        PointerDown(position);
        RunFrame();
        PointerUp();
        RunFrame();
    }

    public void KeyDown(Key key) => Input.SetKey(key, true);
    public void KeyUp(Key key) => Input.SetKey(key, false);

    // ---------- application lifecycle ----------

    public void SetFocus(bool hasFocus) => Runtime.ReportFocus(hasFocus);
    public void SetPaused(bool paused) => Runtime.ReportPause(paused);

    /// <summary>Ends the run as the window's close does: a focus loss and a pause, then the final flush.</summary>
    public void Quit()
    {
        Runtime.MakeCurrent();
        Runtime.Shutdown();
        // A recording is closed with the run.
        (Runtime.GetService<Audio.IAudioBackend>() as IDisposable)?.Dispose();
    }
}
