using System.Runtime.InteropServices;
using Engine.Core;

namespace Engine.Rendering.Raylib;

/// <summary>Keeps the display from blanking or sleeping while held; raylib and GLFW offer nothing for it, so each platform has its own.</summary>
public interface IScreenAwake
{
    /// <summary>How it is done here, in a few words (for logs and reports).</summary>
    string Method { get; }

    bool Holding { get; }

    /// <summary>Called every pass: true while the screen must stay awake.</summary>
    void Hold(bool awake, double nowSeconds);
}

public static class ScreenAwake
{
    /// <summary>Windows: the display-required execution state; X11: the screen saver's timer reset twice a minute; elsewhere nothing.</summary>
    public static IScreenAwake ForThisPlatform()
    {
        if (OperatingSystem.IsWindows()) return new WindowsScreenAwake();
        if (OperatingSystem.IsLinux() && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return new ScreenSaverHeartbeat("X11 screen-saver reset every 30 s", X11ScreenSaver.TryOpen());
        return new NoScreenAwake();
    }
}

/// <summary>
/// Where the system can only be told "the user is still here": resets the idle timer now and then
/// while held, which postpones the screen saver and display power saving like a key press would.
/// </summary>
public sealed class ScreenSaverHeartbeat : IScreenAwake, IDisposable
{
    public const double PeriodSeconds = 30;

    private readonly IResettable? target;
    private double lastReset = double.NegativeInfinity;

    public interface IResettable : IDisposable
    {
        void Reset();
    }

    public ScreenSaverHeartbeat(string method, IResettable? target)
    {
        this.target = target;
        Method = target is null ? "none (no connection to the display server)" : method;
    }

    public string Method { get; }
    public bool Holding { get; private set; }

    public void Hold(bool awake, double nowSeconds)
    {
        if (!awake || target is null)
        {
            Holding = false;
            return;
        }
        // Taken up again after a pause, the timer is reset at once: the idle time ran on meanwhile.
        if (!Holding || nowSeconds - lastReset >= PeriodSeconds)
        {
            target.Reset();
            lastReset = nowSeconds;
        }
        Holding = true;
    }

    public void Dispose() => target?.Dispose();
}

/// <summary>Its own connection to the X server, used for XResetScreenSaver only (what `xset s reset` does).</summary>
internal sealed class X11ScreenSaver : ScreenSaverHeartbeat.IResettable
{
    private IntPtr display;

    private X11ScreenSaver(IntPtr display) => this.display = display;

    public static X11ScreenSaver? TryOpen()
    {
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d != IntPtr.Zero) return new X11ScreenSaver(d);
            Log.Info("The screen cannot be kept awake: the X display did not accept a connection.");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Info($"The screen cannot be kept awake: {e.Message}");
        }
        return null;
    }

    public void Reset()
    {
        if (display == IntPtr.Zero) return;
        XResetScreenSaver(display);
        XFlush(display);
    }

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        XCloseDisplay(display);
        display = IntPtr.Zero;
    }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XResetScreenSaver(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
}

/// <summary>Windows keeps the display on while the thread holds the display-required state.</summary>
internal sealed class WindowsScreenAwake : IScreenAwake
{
    private const uint Continuous = 0x80000000, SystemRequired = 0x00000001, DisplayRequired = 0x00000002;

    public string Method => "Windows display-required state";
    public bool Holding { get; private set; }

    public void Hold(bool awake, double nowSeconds)
    {
        if (awake == Holding) return;
        Holding = awake;
        SetThreadExecutionState(awake ? Continuous | SystemRequired | DisplayRequired : Continuous);
    }

    [DllImport("kernel32.dll")] private static extern uint SetThreadExecutionState(uint flags);
}

/// <summary>macOS, Wayland without X and the rest: the system's own sleep settings hold.</summary>
internal sealed class NoScreenAwake : IScreenAwake
{
    public string Method => "none on this platform";
    public bool Holding => false;
    public void Hold(bool awake, double nowSeconds) { }
}
