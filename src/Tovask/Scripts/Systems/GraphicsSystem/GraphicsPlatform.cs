using Engine.Hosting;
using Engine.Input;

namespace Tovask.Scripts.Systems.GraphicsSystem;

/// <summary>
/// What the graphics settings ask of the device, kept as a run service. The frame rate, vertical
/// sync and sleep timeout go to the run's <see cref="DisplaySettings"/>, which the window host
/// applies; the quality level and a requested resolution (a phone's) are kept here. Memory and
/// platform describe the device.
/// </summary>
public sealed class GraphicsPlatform
{
    public const int NeverSleep = DisplaySettings.NeverSleep;

    public static GraphicsPlatform Of(Runtime runtime)
    {
        var platform = runtime.GetService<GraphicsPlatform>();
        if (platform is not null) return platform;
        platform = new GraphicsPlatform(DisplaySettings.Of(runtime));
        runtime.SetService(platform);
        return platform;
    }

    private readonly DisplaySettings display;

    private GraphicsPlatform(DisplaySettings display) => this.display = display;

    public DevicePlatform Platform { get; set; } = DevicePlatform.Desktop;

    /// <summary>The device's memory in megabytes.</summary>
    public int SystemMemorySize { get; set; } = (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    /// <summary>Frames per second to aim for; -1 leaves the platform's default. The window host paces its frames by it.</summary>
    public int TargetFrameRate { get => display.TargetFrameRate ?? -1; set => display.TargetFrameRate = value; }
    public int QualityLevel { get; private set; }

    /// <summary>0 turns vertical sync off; the window host applies it.</summary>
    public int VSyncCount { get => display.VSyncCount ?? 1; set => display.VSyncCount = value; }

    /// <summary><see cref="NeverSleep"/> has the window host keep the screen awake while the game is in front.</summary>
    public int SleepTimeout { get => display.SleepTimeout ?? 0; set => display.SleepTimeout = value; }

    /// <summary>The render resolution asked for, or null to keep the window's own.</summary>
    public (int Width, int Height, bool FullScreen)? RequestedResolution { get; private set; }

    /// <summary>Bumped on every change, so a host applies settings only when they moved.</summary>
    public int Version { get; private set; }

    public void SetQualityLevel(int level, bool applyExpensiveChanges)
    {
        if (level < 0) throw new ArgumentOutOfRangeException(nameof(level), level, "A quality level is 0 or more.");
        QualityLevel = level;
        Version++;
    }

    public void SetResolution(int width, int height, bool fullScreen)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A resolution of {width} × {height} cannot be shown.");
        RequestedResolution = (width, height, fullScreen);
        Version++;
    }

    /// <summary>The current screen size.</summary>
    public static ScreenState Screen => GameInput.Screen;

    internal void Touch() => Version++;
}
