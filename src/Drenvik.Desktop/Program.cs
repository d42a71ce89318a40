using Engine.Hosting;

namespace Drenvik.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // Before anything is opened or written: a closed console takes no file's place, and a write past
        // `ulimit -f` fails (and is reported) rather than killing the process mid-save.
        ConsoleStreams.ReserveClosedDescriptors();
        GuardedFile.IgnoreFileSizeSignal();
        var output = new ConsoleStreams.Quiet(Console.Out);
        var error = new ConsoleStreams.Quiet(Console.Error);
        if (!CommandLine.TryParse(args, output, error, out var options, out int exitCode))
            return exitCode;
        if (!OpenFileLimit.Enough(error)) return (int)ExitCode.CannotStart;
        return Launcher.Run(options, output, error);
    }
}
