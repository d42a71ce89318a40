using System.Runtime.InteropServices;

namespace Drenvik.Desktop;

public static partial class Program
{
    public static int Main(string[] args)
    {
        // The Windows release is a windowed program with no console of its own; started from a terminal it
        // writes its messages (--help, --validate-content, errors) to that terminal.
        if (OperatingSystem.IsWindows()) AttachConsole(AttachParentProcess);
        if (!CommandLine.TryParse(args, Console.Out, Console.Error, out var options, out int exitCode))
            return exitCode;
        return Launcher.Run(options, Console.Out, Console.Error);
    }

    private const int AttachParentProcess = -1;

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}
