using System.Diagnostics;
using System.Text;

namespace Drenvik.Tests.Faults;

/// <summary>The built program as a child process (`dotnet drenvik.dll ...`), its output captured as it comes.</summary>
internal sealed class ProgramProcess : IDisposable
{
    public static readonly string ProgramPath = Path.Combine(AppContext.BaseDirectory, "drenvik.dll");

    private readonly Process process;
    private readonly StringBuilder output = new();
    private readonly StringBuilder error = new();

    private ProgramProcess(Process process)
    {
        this.process = process;
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (error) error.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public static ProgramProcess Start(IEnumerable<string> args, IDictionary<string, string?>? environment = null, string? program = null, IEnumerable<string>? programArguments = null)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(ProgramPath);
        if (program is not null)
        {
            // Run something else (xvfb-run and its own arguments) with the program as its argument.
            info.FileName = program;
            info.ArgumentList.Insert(0, "dotnet");
            int at = 0;
            foreach (var a in programArguments ?? Array.Empty<string>()) info.ArgumentList.Insert(at++, a);
        }
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        // No terminal here either, yet a failed start must end the run, not wait for a player to close its window.
        info.Environment[Drenvik.Desktop.ErrorWindow.Variable] = "0";
        if (environment is not null)
            foreach (var (k, v) in environment) info.Environment[k] = v;
        var p = Process.Start(info) ?? throw new InvalidOperationException("dotnet could not be started.");
        p.StandardInput.Close();
        return new ProgramProcess(p);
    }

    /// <summary>
    /// The program in a window on the tests' display (the one given, else an Xvfb of its own), started through
    /// <paramref name="command"/> when one is given (a script that runs "$@").
    /// </summary>
    public static ProgramProcess StartInWindow(IEnumerable<string> args, IDictionary<string, string?>? environment = null, params string[] command)
    {
        var (program, arguments) = Engine.Tests.Rendering.TestDisplay.Wrap(command);
        return Start(args, environment, program, arguments);
    }

    /// <summary>Runs the program to its end and returns its exit code; fails the test if it outlasts <paramref name="timeoutSeconds"/>.</summary>
    public static (int ExitCode, string Output, string Error) Run(double timeoutSeconds, params string[] args)
    {
        using var p = Start(args);
        int code = p.WaitForExit(timeoutSeconds);
        return (code, p.Output, p.Error);
    }

    public int Id => process.Id;
    public bool HasExited => process.HasExited;
    public string Output { get { lock (output) return output.ToString(); } }
    public string Error { get { lock (error) return error.ToString(); } }

    public int WaitForExit(double timeoutSeconds)
    {
        if (!process.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            Kill();
            throw new TimeoutException($"The program did not finish within {timeoutSeconds} s.\nstdout:\n{Output}\nstderr:\n{Error}");
        }
        process.WaitForExit(); // drains the output readers
        return process.ExitCode;
    }

    /// <summary>Sends signal <paramref name="number"/> (15 SIGTERM, 2 SIGINT, 1 SIGHUP) to process <paramref name="pid"/>, as the system does.</summary>
    public static void Signal(int pid, int number)
    {
        if (kill(pid, number) != 0) throw new InvalidOperationException($"signal {number} could not be sent to {pid} (errno {System.Runtime.InteropServices.Marshal.GetLastPInvokeError()})");
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    /// <summary>SIGKILL: no handler, no flush, no focus loss.</summary>
    public void Kill()
    {
        try { process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        process.WaitForExit();
    }

    /// <summary>Polls <paramref name="condition"/> until it holds or the program ends; false on timeout or exit.</summary>
    public bool WaitUntil(Func<bool> condition, double timeoutSeconds)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < timeoutSeconds)
        {
            if (condition()) return true;
            if (process.HasExited) return condition();
            Thread.Sleep(10);
        }
        return false;
    }

    public void Dispose()
    {
        if (!process.HasExited) Kill();
        process.Dispose();
    }
}
