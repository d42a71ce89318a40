using Engine.Core;

namespace Engine.Hosting;

/// <summary>
/// What the game asks of the display: a frame rate, vertical sync, and whether the screen may sleep.
/// A window host applies it (from the frame after a change); the headless host has no display and
/// only keeps it. A value never set leaves the host's own behaviour.
/// </summary>
public sealed class DisplaySettings
{
    /// <summary>The sleep timeout that keeps the screen on.</summary>
    public const int NeverSleep = -1;

    private int? targetFrameRate, vSyncCount, sleepTimeout;

    public static DisplaySettings Of(Runtime runtime)
    {
        var settings = runtime.GetService<DisplaySettings>();
        if (settings is not null) return settings;
        settings = new DisplaySettings();
        runtime.SetService(settings);
        return settings;
    }

    /// <summary>A <see cref="TargetFrameRate"/> that paces frames to the display's own refresh rate.</summary>
    public const int DisplayRate = -2;

    /// <summary>A <see cref="TargetFrameRate"/> that does not pace frames at all (vertical sync may still).</summary>
    public const int Uncapped = -3;

    /// <summary>Frames per second to aim for; <see cref="DisplayRate"/>, <see cref="Uncapped"/>, or else 0 or less asks for the platform's default.</summary>
    public int? TargetFrameRate { get => targetFrameRate; set { targetFrameRate = value; Version++; } }

    /// <summary>0 turns vertical sync off, more turns it on.</summary>
    public int? VSyncCount
    {
        get => vSyncCount;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(VSyncCount), value, "A vertical-sync count is 0 or more.");
            vSyncCount = value;
            Version++;
        }
    }

    /// <summary><see cref="NeverSleep"/> keeps the screen awake while the game is in front; anything else leaves it to the system.</summary>
    public int? SleepTimeout { get => sleepTimeout; set { sleepTimeout = value; Version++; } }

    public bool KeepScreenAwake => sleepTimeout == NeverSleep;

    /// <summary>Bumped on every change, so a host applies the settings only when they moved.</summary>
    public int Version { get; private set; }
}
