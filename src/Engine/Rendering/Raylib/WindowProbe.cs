using System.Runtime.InteropServices;

namespace Engine.Rendering.Raylib;

/// <summary>
/// Whether a window with OpenGL can open here, asked before raylib opens one: raylib's InitWindow goes on after
/// its platform failed (it reads the missing window's position, then calls OpenGL through null pointers), so no
/// display, a display that cannot be reached, or one without GLX would end the process on the spot with nothing
/// said. Linux only (raylib's window there is X11, under XWayland on a Wayland desktop); elsewhere nothing is asked.
/// </summary>
public static unsafe class WindowProbe
{
    /// <summary>Why no OpenGL window can open, or null when one can (as far as can be told without making one).</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return "there is no display (DISPLAY is not set)";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)
            || !NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
            return "the X11 library (libX11.so.6) is not installed";
        var display = ((delegate* unmanaged<IntPtr, IntPtr>)open)(IntPtr.Zero);
        if (display == IntPtr.Zero) return $"the display {name} cannot be opened";
        try
        {
            if (!NativeLibrary.TryLoad("libGL.so.1", out var gl) && !NativeLibrary.TryLoad("libGLX.so.0", out gl))
                return "the OpenGL library (libGL.so.1) is not installed";
            if (!NativeLibrary.TryGetExport(gl, "glXQueryExtension", out var query)) return "the OpenGL library has no GLX";
            int error, eventBase;
            if (((delegate* unmanaged<IntPtr, int*, int*, int>)query)(display, &error, &eventBase) == 0)
                return "the display has no OpenGL (its X server offers no GLX)";
            return null;
        }
        finally
        {
            ((delegate* unmanaged<IntPtr, int>)close)(display);
        }
    }
}
