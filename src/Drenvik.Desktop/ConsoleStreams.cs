using System.Runtime.InteropServices;
using System.Text;

namespace Drenvik.Desktop;

/// <summary>
/// Standard input, output and error as the program may find them: closed (`2>&-`), a terminal that went away
/// (SIGHUP), a pipe nobody reads. None of that may stop the game on its way to the save; what the console
/// cannot take still reaches the log file.
/// </summary>
public static class ConsoleStreams
{
    /// <summary>
    /// Puts /dev/null on any of descriptors 0 to 2 that was closed when the program started. Otherwise the first
    /// file the program opens would get that number, and everything written to "the console" would land in it
    /// (the save's temporary file, say).
    /// </summary>
    public static void ReserveClosedDescriptors()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        try
        {
            for (int fd = 0; fd <= 2; fd++)
            {
                if (fcntl(fd, F_GETFD, 0) >= 0 || Marshal.GetLastPInvokeError() != EBADF) continue;
                // open() returns the lowest free descriptor: this very one.
                int got = open("/dev/null", O_RDWR, 0);
                if (got >= 0 && got != fd) close(got);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    private const int F_GETFD = 1, EBADF = 9, O_RDWR = 2;

    [DllImport("libc", SetLastError = true)]
    private static extern int fcntl(int fd, int command, int argument);

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);

    /// <summary>A console writer that drops what it cannot write, whatever the error, instead of throwing.</summary>
    public sealed class Quiet(TextWriter inner) : TextWriter
    {
        public override Encoding Encoding => inner.Encoding;

        public override void Write(char value) => Try(() => inner.Write(value));

        public override void Write(string? value) => Try(() => inner.Write(value));

        public override void WriteLine(string? value) => Try(() => inner.WriteLine(value));

        public override void Flush() => Try(inner.Flush);

        private static void Try(Action write)
        {
            // A closed descriptor gives UnauthorizedAccessException (EBADF), a gone terminal IOException (EIO), a
            // reader that left IOException (EPIPE); a disposed writer at exit ObjectDisposedException.
            try { write(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException) { }
        }
    }
}
