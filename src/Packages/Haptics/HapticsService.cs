using System.Numerics;

namespace Packages.Haptics;

/// <summary>
/// The haptics of one engine run: an on/off switch, a backend (a camera shake on desktop) and a
/// short record of what was played, which tests and the debug overlay read.
/// </summary>
public sealed class HapticsService
{
    public const int HistoryLength = 64;

    private readonly Runtime runtime;
    private readonly HapticEvent[] history = new HapticEvent[HistoryLength];
    private int historyStart, historyCount;
    private bool enabled = true;

    private HapticsService(Runtime runtime)
    {
        this.runtime = runtime;
        Backend = new CameraShakeBackend();
    }

    public static HapticsService For(Runtime runtime)
    {
        var service = runtime.GetService<HapticsService>();
        if (service is null)
        {
            service = new HapticsService(runtime);
            runtime.SetService(service);
            runtime.AddStageHandler(FrameStage.AfterUpdate, service.Tick);
        }
        return service;
    }

    /// <summary>When off, haptics are dropped (and not recorded); switching off also stops a shake in progress.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            enabled = value;
            if (!value) Backend.StopAll();
        }
    }

    public IHapticBackend Backend { get; set; }

    /// <summary>The camera shake to add this frame (zero unless the backend is the camera shake).</summary>
    public Vector3 ShakeOffset => Backend is CameraShakeBackend shake ? shake.ShakeOffset : Vector3.Zero;

    /// <summary>Everything played since the start of the run (also what fell out of the history).</summary>
    public int PlayedCount { get; private set; }

    /// <summary>The last <see cref="HistoryLength"/> haptics played, oldest first (a copy).</summary>
    public HapticEvent[] History()
    {
        var copy = new HapticEvent[historyCount];
        for (int i = 0; i < historyCount; i++) copy[i] = history[(historyStart + i) % HistoryLength];
        return copy;
    }

    public void ClearHistory() { historyStart = historyCount = 0; }

    /// <param name="defaultToRegularVibrate">Where a device has no haptic engine, vibrate instead (a phone's choice; desktop shakes either way).</param>
    /// <param name="alsoRumble">Also rumble a game controller (not supported on desktop yet).</param>
    /// <param name="controllerId">The controller to rumble; -1 for the first.</param>
    public void Play(HapticType type, bool defaultToRegularVibrate = false, bool alsoRumble = false, int controllerId = -1)
    {
        if (!Enum.IsDefined(type)) throw new ArgumentOutOfRangeException(nameof(type), type, "Not a haptic type.");
        if (!enabled) return;
        Record(new HapticEvent(type, false, 0, 0, runtime.Time.RealtimeSinceStartup));
        if (type != HapticType.None) Backend.Play(type);
    }

    /// <param name="milliseconds">How long, 0 or more.</param>
    /// <param name="amplitude">1 (weakest) to 255 (strongest), or -1 for the device's default strength.</param>
    public void Vibrate(int milliseconds, int amplitude = -1)
    {
        if (milliseconds < 0) throw new ArgumentOutOfRangeException(nameof(milliseconds), milliseconds, "A vibration cannot last less than 0 ms.");
        if (amplitude != -1 && (amplitude < 1 || amplitude > 255))
            throw new ArgumentOutOfRangeException(nameof(amplitude), amplitude, "Amplitude is 1 to 255, or -1 for the default.");
        if (!enabled) return;
        int a = amplitude == -1 ? 128 : amplitude;
        Record(new HapticEvent(HapticType.None, true, milliseconds, a, runtime.Time.RealtimeSinceStartup));
        Backend.Vibrate(milliseconds, a);
    }

    private void Record(HapticEvent e)
    {
        PlayedCount++;
        if (historyCount < HistoryLength) history[(historyStart + historyCount++) % HistoryLength] = e;
        else { history[historyStart] = e; historyStart = (historyStart + 1) % HistoryLength; }
    }

    private void Tick() => Backend.Tick(runtime.Time.UnscaledDeltaTime);
}
