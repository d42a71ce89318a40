using System.Runtime.InteropServices;

namespace Engine.Rendering.Raylib;

/// <summary>
/// Whether the X display can give the window an OpenGL context at all, asked before raylib opens one: raylib
/// reads the new window's position before it checks that the window was made, so a display without GLX (or a
/// machine without libGL) would end the process on the spot, with nothing said. Linux with X11 only; a
/// display that cannot be opened is left to raylib, which reports it.
/// </summary>
public static unsafe class GlxProbe
{
    /// <summary>Why no OpenGL window can open on this display, or null when one can (or this is not for the probe to say).</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null;
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close)) return null;
        var display = ((delegate* unmanaged<IntPtr, IntPtr>)open)(IntPtr.Zero);
        if (display == IntPtr.Zero) return null;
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
