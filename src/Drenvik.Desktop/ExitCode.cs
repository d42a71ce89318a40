namespace Drenvik.Desktop;

/// <summary>Every code the program ends with. The README's table lists the same.</summary>
public enum ExitCode
{
    /// <summary>The run ended well.</summary>
    Ok = 0,

    /// <summary>Errors were logged, a report or the closing save could not be written, or a drill failed.</summary>
    Failed = 1,

    /// <summary>A wrong command-line argument (or a file named on it that cannot be used); nothing was started.</summary>
    WrongArgument = 2,

    /// <summary>Broken content, no window, no folder to keep progress in, or too few open files allowed; nothing was played.</summary>
    CannotStart = 3,

    /// <summary>The data folder is in use by another copy of the game; nothing in it was touched.</summary>
    FolderInUse = 4,

    /// <summary>128 + SIGHUP: the terminal was closed; the run saved first.</summary>
    Hangup = 129,

    /// <summary>128 + SIGINT (Ctrl+C); the run saved first.</summary>
    Interrupted = 130,

    /// <summary>128 + SIGTERM (logout, shutdown); the run saved first.</summary>
    Terminated = 143,
}
