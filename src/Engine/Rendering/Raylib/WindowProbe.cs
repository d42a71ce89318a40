using System.Runtime.InteropServices;

namespace Engine.Rendering.Raylib;

/// <summary>
/// Whether a window with OpenGL can open here, asked before raylib opens one: raylib's InitWindow goes on after
/// its platform failed (it reads the missing window's position, then calls OpenGL through null pointers), so no
/// display, a display that cannot be reached, or one without GLX would end the process on the spot with nothing
/// said. Linux only (raylib's window there is X11, under XWayland on a Wayland desktop); elsewhere nothing is asked.
/// The probe's connection to the display is held until disposed, after raylib has made its own: an X server that
/// resets when its last client leaves (Xvfb under xvfb-run does) would otherwise refuse raylib mid-reset.
/// </summary>
public sealed unsafe class WindowProbe : IDisposable
{
    private IntPtr display;
    private readonly delegate* unmanaged<IntPtr, int> close;

    private WindowProbe(IntPtr display, delegate* unmanaged<IntPtr, int> close) { this.display = display; this.close = close; }

    /// <summary>Asks; <paramref name="problem"/> is why no OpenGL window can open, or null when one can (as far as can be told without making one).</summary>
    public static WindowProbe? Check(out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux()) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) { problem = "there is no display (DISPLAY is not set)"; return null; }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)
            || !NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var closeDisplay))
        {
            problem = "the X11 library (libX11.so.6) is not installed";
            return null;
        }
        var display = ((delegate* unmanaged<IntPtr, IntPtr>)open)(IntPtr.Zero);
        if (display == IntPtr.Zero) { problem = $"the display {name} cannot be opened"; return null; }
        var probe = new WindowProbe(display, (delegate* unmanaged<IntPtr, int>)closeDisplay);
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl) && !NativeLibrary.TryLoad("libGLX.so.0", out gl))
            problem = "the OpenGL library (libGL.so.1) is not installed";
        else if (!NativeLibrary.TryGetExport(gl, "glXQueryExtension", out var query))
            problem = "the OpenGL library has no GLX";
        else
        {
            int error, eventBase;
            if (((delegate* unmanaged<IntPtr, int*, int*, int>)query)(display, &error, &eventBase) == 0)
                problem = "the display has no OpenGL (its X server offers no GLX)";
        }
        return probe;
    }

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        close(display);
        display = IntPtr.Zero;
    }
}
