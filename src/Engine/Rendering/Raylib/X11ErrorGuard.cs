using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Rendering.Raylib;

/// <summary>
/// Xlib's own answer to a protocol error is to print it and end the process on the spot, with nothing
/// saved; a window destroyed from outside (a window manager's kill, a remote session torn down) makes
/// the next request on it such an error. This handler notes the error instead. Errors GLFW expects are
/// caught by its own handler for the call, so one that reaches here was fatal before; an unknown window
/// or drawable means the game's window is gone (raylib does not give its X id to compare), and the host
/// ends the run as if the window had been closed: saved, exit 0. Linux with X11 only; elsewhere
/// <see cref="Install"/> does nothing.
/// </summary>
public static unsafe class X11ErrorGuard
{
    private const byte BadWindow = 3;
    private const byte BadDrawable = 9;

    /// <summary>The game's window is gone: a request on it came back as an unknown window.</summary>
    public static bool WindowLost { get; private set; }

    /// <summary>The last error, as Xlib describes it by number.</summary>
    public static (byte Code, byte Request, nuint Resource) LastError { get; private set; }

    /// <summary>Takes over Xlib's error handling, once the window is open.</summary>
    public static bool Install()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        WindowLost = false;
        try
        {
            XSetErrorHandler(&OnError);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return false;
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int OnError(IntPtr display, XErrorEvent* e)
    {
        LastError = (e->ErrorCode, e->RequestCode, e->ResourceId);
        if (e->ErrorCode is BadWindow or BadDrawable) WindowLost = true;
        return 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XErrorEvent
    {
        public int Type;
        public IntPtr Display;
        public nuint ResourceId;
        public nuint Serial;
        public byte ErrorCode;
        public byte RequestCode;
        public byte MinorCode;
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XSetErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, XErrorEvent*, int> handler);
}
