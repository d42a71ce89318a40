using System.Diagnostics;
using System.Runtime.InteropServices;
using Engine.Core;
using Engine.Hosting;

namespace Drenvik.Desktop;

/// <summary>
/// "Watch again" in the window: the replay plays in a second copy of the program, in a window of its own
/// on a data folder of its own (`--replay`), while this game holds still: no frame runs and no time is
/// counted for it, so the save, the currency, analytics and the advertisement timers stay as they were.
/// </summary>
public sealed class ReplayViewer(HostContext context, string? quality) : IReplayViewer, IDisposable
{
    private Process? watching;

    public bool IsWatching
    {
        get
        {
            if (watching is null) return false;
            if (!watching.HasExited) return true;
            watching.Dispose();
            watching = null;
            return false;
        }
    }

    public bool Watch(string replayPath)
    {
        if (IsWatching) return false;
        var info = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet") { UseShellExecute = false };
        // Run as `dotnet drenvik.dll` the program is the library beside the host.
        if (Path.GetFileNameWithoutExtension(info.FileName) == "dotnet") info.ArgumentList.Add(typeof(ReplayViewer).Assembly.Location);
        foreach (var a in new[] { "--replay", replayPath, "--content-dir", context.ContentDirectory }) info.ArgumentList.Add(a);
        if (quality is not null) { info.ArgumentList.Add("--quality"); info.ArgumentList.Add(quality); }
        info.Environment[ReplayRunner.WatchVariable] = "1";
        try
        {
            watching = Process.Start(info);
            Log.Info($"Watching the replay '{replayPath}'.");
            return watching is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"The replay '{replayPath}' could not be shown ({e.Message}).");
            return false;
        }
    }

    /// <summary>Ends a replay still being watched: it belongs to this run of the game and goes with it.</summary>
    public void Dispose()
    {
        if (watching is null) return;
        try
        {
            if (!watching.HasExited)
            {
                // Asked first, as a logout would, so it clears away its own data folder; made to if it does not go.
                if (!OperatingSystem.IsWindows()) SendTerm(watching.Id);
                if (!watching.WaitForExit(3000)) watching.Kill(entireProcessTree: true);
                Log.Info("The replay being watched was closed with the game.");
            }
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { }
        watching.Dispose();
        watching = null;
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    private static void SendTerm(int pid) => SendSignal(pid, 15);
}
