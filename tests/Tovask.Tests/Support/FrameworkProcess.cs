using Engine.Hosting;
using Packages.SaveStore;
using Tovask.Scripts.Systems;

namespace Tovask.Tests.Support;

/// <summary>
/// One simulated process of the game: fresh framework statics, a headless host and a save store
/// over a data folder. A restart is a new process on the same folder.
/// </summary>
internal sealed class FrameworkProcess : IDisposable
{
    private readonly bool ownsFolder;

    public FrameworkProcess(string? dataDirectory = null, string? contentDirectory = null, bool strict = true, bool? ownsFolder = null)
    {
        TovaskCore.ResetForNewProcess();
        this.ownsFolder = ownsFolder ?? dataDirectory is null;
        DataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "tovask-test-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(context: new HostContext
        {
            DataDirectory = DataDirectory,
            ContentDirectory = contentDirectory ?? AppPaths.DefaultContentDirectory(),
            Headless = true,
        }, strict: strict);
        Store = SaveStore.Install(Host.Runtime, DataDirectory);
        Log.AddSink(Lines);
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public SaveStore Store { get; }
    public string DataDirectory { get; }
    public MemoryLogSink Lines { get; } = new();

    /// <summary>Ends this process as closing the window does, and starts the next one on the same folder.</summary>
    public FrameworkProcess Restart(bool quitFirst = true)
    {
        if (quitFirst) Host.Quit();
        Log.RemoveSink(Lines);
        return new FrameworkProcess(DataDirectory, ownsFolder: ownsFolder);
    }

    public void Dispose()
    {
        Log.RemoveSink(Lines);
        TovaskCore.ResetForNewProcess();
        if (ownsFolder && Directory.Exists(DataDirectory)) Directory.Delete(DataDirectory, recursive: true);
    }
}
