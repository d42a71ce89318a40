using System.Text;

namespace Drenvik.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var output = new QuietWhenClosed(Console.Out);
        var error = new QuietWhenClosed(Console.Error);
        if (!CommandLine.TryParse(args, output, error, out var options, out int exitCode))
            return exitCode;
        return Launcher.Run(options, output, error);
    }

    /// <summary>A console writer that drops what it cannot write: a closed terminal (SIGHUP) must not stop the game on its way to the save.</summary>
    private sealed class QuietWhenClosed(TextWriter inner) : TextWriter
    {
        public override Encoding Encoding => inner.Encoding;

        public override void Write(char value)
        {
            try { inner.Write(value); } catch (IOException) { }
        }

        public override void Write(string? value)
        {
            try { inner.Write(value); } catch (IOException) { }
        }

        public override void WriteLine(string? value)
        {
            try { inner.WriteLine(value); } catch (IOException) { }
        }

        public override void Flush()
        {
            try { inner.Flush(); } catch (IOException) { }
        }
    }
}
