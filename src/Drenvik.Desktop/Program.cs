/*
 * Parses the command line, then returns either the parser's exit code or the Launcher's.
 */
namespace Drenvik.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        if (!CommandLine.TryParse(args, Console.Out, Console.Error, out var options, out int exitCode))
            return exitCode;
        return Launcher.Run(options, Console.Out, Console.Error);
    }
}
