using System.Text;
using Engine.Core;

namespace Drenvik.Desktop;

/// <summary>
/// The program's error output: passed on to the terminal, written to the log file once there is one (what was
/// said before it opened goes in first, so the log tells everything a terminal would have), and kept, so a start
/// that fails can show it to a player who has no terminal.
/// </summary>
public sealed class StartupMessages(TextWriter terminal) : TextWriter
{
    private readonly object gate = new();
    // Enough for any start's problems; a long game's later errors are only passed on and logged.
    private const int MaxKept = 1000;
    private readonly List<string> lines = new();
    private readonly List<string> unlogged = new();
    private readonly StringBuilder partial = new();
    private FileLogSink? log;

    public override Encoding Encoding => terminal.Encoding;

    /// <summary>The whole lines said so far (the first thousand).</summary>
    public IReadOnlyList<string> Lines { get { lock (gate) return lines.ToArray(); } }

    /// <summary>The log file these lines go to from now on, with those said before it opened.</summary>
    public FileLogSink? Log
    {
        get { lock (gate) return log; }
        set
        {
            lock (gate)
            {
                log = value;
                if (log is null) return;
                foreach (var line in unlogged) log.Write(LogLevel.Error, line);
                unlogged.Clear();
            }
        }
    }

    public override void Write(char value)
    {
        terminal.Write(value);
        lock (gate) Take(value);
    }

    public override void Write(string? value)
    {
        terminal.Write(value);
        if (value is null) return;
        lock (gate)
            foreach (char c in value) Take(c);
    }

    public override void WriteLine(string? value)
    {
        terminal.WriteLine(value);
        lock (gate)
        {
            partial.Append(value);
            EndLine();
        }
    }

    public override void Flush() => terminal.Flush();

    /// <summary>
    /// A log sink that keeps the errors logged meanwhile (the terminal and the log file have them already), so a
    /// start that fails says in its window what the engine found too, such as why the window could not open.
    /// </summary>
    public ILogSink ErrorsLogged() => new ErrorKeeper(this);

    private sealed class ErrorKeeper(StartupMessages owner) : ILogSink
    {
        public void Write(LogLevel level, string message)
        {
            if (level < LogLevel.Error) return;
            lock (owner.gate)
                if (owner.lines.Count < MaxKept) owner.lines.Add(message);
        }
    }

    private void Take(char c)
    {
        if (c == '\n') EndLine();
        else if (c != '\r') partial.Append(c);
    }

    private void EndLine()
    {
        var line = partial.ToString();
        partial.Clear();
        if (lines.Count < MaxKept) lines.Add(line);
        if (log is not null) log.Write(LogLevel.Error, line);
        else unlogged.Add(line);
    }
}
