using Engine.Hosting;

namespace Engine.Rendering.Raylib;

/// <summary>
/// Applies the game's <see cref="DisplaySettings"/> to the window: the frame rate the loop paces
/// itself to, vertical sync, and keeping the screen awake while the game is in front (focused and
/// not minimised), let go when it is not.
/// </summary>
public sealed class DisplayApplier : IDisposable
{
    /// <summary>What the window offers: vertical sync on or off.</summary>
    public interface IDevice
    {
        void SetVSync(bool on);
    }

    /// <summary>The pace for a display that does not say its refresh rate.</summary>
    public const int AssumedDisplayRate = 60;

    private readonly int defaultFrameRate;
    private readonly IDevice device;
    private readonly IScreenAwake awake;
    private readonly Func<int> displayRate;
    private int appliedVersion = -1;

    /// <param name="defaultFrameRate">The host's own frame cap, for a game that asks for none (0: uncapped).</param>
    /// <param name="displayRate">The display's refresh rate now (0 when unknown), read whenever a cap follows it.</param>
    public DisplayApplier(int defaultFrameRate, IDevice device, IScreenAwake awake, Func<int>? displayRate = null)
    {
        this.defaultFrameRate = defaultFrameRate;
        this.device = device ?? throw new ArgumentNullException(nameof(device));
        this.awake = awake ?? throw new ArgumentNullException(nameof(awake));
        this.displayRate = displayRate ?? (static () => 0);
        FrameRate = defaultFrameRate;
    }

    /// <summary>The frame rate the loop paces itself to; 0 runs uncapped.</summary>
    public int FrameRate { get; private set; }

    /// <summary>Seconds a frame should last at least; 0 when uncapped.</summary>
    public double FrameSeconds => FrameRate > 0 ? 1.0 / FrameRate : 0;

    /// <summary>Vertical sync as last set, or null while the game has not asked (the window's own default).</summary>
    public bool? VSync { get; private set; }

    /// <summary>Whether the screen is being kept awake now.</summary>
    public bool KeepingScreenAwake => awake.Holding;

    /// <summary>How this platform keeps the screen awake.</summary>
    public string ScreenAwakeMethod => awake.Method;

    /// <summary>Once a pass: applies settings that changed, and holds or lets go of the screen.</summary>
    public void Update(DisplaySettings? settings, bool inFront, double nowSeconds)
    {
        if (settings is not null && settings.Version != appliedVersion)
        {
            appliedVersion = settings.Version;
            FrameRate = settings.TargetFrameRate switch
            {
                > 0 and int rate => rate,
                DisplaySettings.Uncapped => 0,
                DisplaySettings.DisplayRate => displayRate() is > 0 and int hz ? hz : AssumedDisplayRate,
                _ => defaultFrameRate,
            };
            if (settings.VSyncCount is int count && VSync != count > 0)
            {
                VSync = count > 0;
                device.SetVSync(count > 0);
            }
        }
        awake.Hold(inFront && settings is { KeepScreenAwake: true }, nowSeconds);
    }

    /// <summary>What was applied, for a run report.</summary>
    public object Summary() => new { frameRate = FrameRate, vsync = VSync, keepScreenAwake = ScreenAwakeMethod };

    public void Dispose()
    {
        awake.Hold(false, 0);
        (awake as IDisposable)?.Dispose();
    }
}

/// <summary>Vertical sync through raylib's window state (GLFW's swap interval).</summary>
internal sealed class RaylibDisplayDevice : DisplayApplier.IDevice
{
    public void SetVSync(bool on)
    {
        // raylib only sets the swap interval to 0 when it set it to 1 itself, and a driver may start
        // with vertical sync on: turning it on first makes the "off" take.
        Raylib_cs.Raylib.SetWindowState(Raylib_cs.ConfigFlags.VSyncHint);
        if (!on) Raylib_cs.Raylib.ClearWindowState(Raylib_cs.ConfigFlags.VSyncHint);
    }
}
