using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Rendering.Raylib;

/// <summary>
/// ALSA prints a screenful of configuration errors to the terminal when a machine has no sound card,
/// before the audio device says it could not open; the game already says that in one line ("No audio
/// device"), so ALSA's own messages are dropped. Linux only; without libasound
/// nothing changes.
/// </summary>
public static unsafe class AlsaMessages
{
    public static bool Quiet()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            if (!NativeLibrary.TryLoad("libasound.so.2", out var library)
                || !NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var address)) return false;
            var setHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>, int>)address;
            return setHandler(&OnMessage) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    // The C handler is variadic; the arguments after the format are never read, which the x86-64 and
    // arm64 calling conventions allow.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMessage(byte* file, int line, byte* function, int error, byte* format) { }
}
