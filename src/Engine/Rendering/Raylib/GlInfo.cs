using System.Runtime.InteropServices;

namespace Engine.Rendering.Raylib;

/// <summary>What the OpenGL driver says it is, read once the window's context is current.</summary>
public static class GlInfo
{
    private const uint GlRenderer = 0x1F01;

    private static readonly string[] SoftwareNames = { "llvmpipe", "softpipe", "swrast", "swiftshader", "software rasterizer", "software renderer", "gdi generic" };

    /// <summary>The renderer string the last <see cref="Renderer"/> read (for the run's report).</summary>
    public static string? LastRenderer { get; private set; }

    /// <summary>The driver's renderer string, or null where it cannot be read.</summary>
    public static string? Renderer() => LastRenderer = Read();

    private static unsafe string? Read()
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        try
        {
            if (!NativeLibrary.TryLoad(library, out var handle) || !NativeLibrary.TryGetExport(handle, "glGetString", out var address)) return null;
            var getString = (delegate* unmanaged<uint, byte*>)address;
            var text = getString(GlRenderer);
            return text is null ? null : Marshal.PtrToStringUTF8((IntPtr)text);
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Whether the renderer draws on the processor (Mesa's llvmpipe under Xvfb, a virtual machine's fallback).</summary>
    public static bool IsSoftwareRenderer(string? renderer)
    {
        if (string.IsNullOrEmpty(renderer)) return false;
        foreach (var name in SoftwareNames)
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }
}
