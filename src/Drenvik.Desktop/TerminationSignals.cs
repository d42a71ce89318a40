using System.Runtime.InteropServices;

namespace Drenvik.Desktop;

/// <summary>
/// SIGTERM (logout, shutdown), SIGINT (Ctrl+C) and SIGHUP (a closed terminal) end the run as closing
/// the window does: the game is asked to quit at the end of its frame and goes offline, which saves.
/// The exit code is then the shell's usual 128 + the signal's number. A second signal while that runs
/// is left to the system (an impatient second Ctrl+C ends the process at once).
/// </summary>
public sealed class TerminationSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();
    private int received;

    private TerminationSignals() { }

    /// <summary>The number of the first signal received, or 0.</summary>
    public int Received => Volatile.Read(ref received);

    public bool StopRequested => Received != 0;

    /// <summary>128 + the signal's number: 143 for SIGTERM, 130 for SIGINT, 129 for SIGHUP.</summary>
    public int ExitCode => 128 + Received;

    public string Name => Received switch { 15 => "SIGTERM", 2 => "SIGINT", 1 => "SIGHUP", _ => "a signal" };

    public static TerminationSignals Install()
    {
        var signals = new TerminationSignals();
        foreach (var (signal, number) in new[] { (PosixSignal.SIGTERM, 15), (PosixSignal.SIGINT, 2), (PosixSignal.SIGHUP, 1) })
        {
            try { signals.registrations.Add(PosixSignalRegistration.Create(signal, context => signals.OnSignal(context, number))); }
            catch (PlatformNotSupportedException) { }
        }
        return signals;
    }

    private void OnSignal(PosixSignalContext context, int number)
    {
        if (Interlocked.CompareExchange(ref received, number, 0) != 0) return;
        context.Cancel = true;
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
