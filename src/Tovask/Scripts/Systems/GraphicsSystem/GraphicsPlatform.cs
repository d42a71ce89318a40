using Engine.Input;

namespace Tovask.Scripts.Systems.GraphicsSystem;

/// <summary>
/// What the graphics settings ask of the device, kept as a run service: the host reads the target
/// frame rate, vertical-sync count, sleep timeout and the requested resolution and applies them
/// to its window; tests read them directly. Memory and platform describe the device.
/// </summary>
public sealed class GraphicsPlatform
{
    public const int NeverSleep = -1;

    public static GraphicsPlatform Of(Runtime runtime)
    {
        var platform = runtime.GetService<GraphicsPlatform>();
        if (platform is not null) return platform;
        platform = new GraphicsPlatform();
        runtime.SetService(platform);
        return platform;
    }

    public DevicePlatform Platform { get; set; } = DevicePlatform.Desktop;

    /// <summary>The device's memory in megabytes.</summary>
    public int SystemMemorySize { get; set; } = (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    /// <summary>Frames per second to aim for; -1 leaves the platform's default.</summary>
    public int TargetFrameRate { get; set; } = -1;
    public int QualityLevel { get; private set; }
    public int VSyncCount { get; set; } = 1;
    public int SleepTimeout { get; set; }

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
