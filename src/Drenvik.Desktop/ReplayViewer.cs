using System.Diagnostics;
using Engine.Core;
using Engine.Hosting;

namespace Drenvik.Desktop;

/// <summary>
/// "Watch again" in the window: the replay plays in a second copy of the program, in a window of its own
/// on a data folder of its own (`--replay`), while this game holds still: no frame runs and no time is
/// counted for it, so the save, the currency, analytics and the advertisement timers stay as they were.
/// </summary>
public sealed class ReplayViewer(HostContext context, string? quality) : IReplayViewer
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
}
