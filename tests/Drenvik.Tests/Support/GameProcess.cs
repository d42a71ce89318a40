using _Drenvik_.Scripts.Game.Leveling;
using _Drenvik_.Scripts.Game.Skins;
using Engine.Hosting;
using Packages.SaveStore;
using Tovask.Scripts.Systems;
using Tovask.Scripts.Systems.OfflineSystem;
using Tovask.Scripts.Systems.PoolingSystem;
using Tovask.Scripts.Systems.PubSubSystem;

namespace Drenvik.Tests.Support;

/// <summary>
/// One simulated run of the game's start-up: fresh statics, a headless host whose build list has
/// the boot scene (with Boot) and six level scenes, a save store on a data folder, and the launch
/// sequence. Restarting is a new process on the same folder.
/// </summary>
internal sealed class GameProcess : IDisposable
{
    /// <summary>The launch classes that exist so far, in the table's declaration order.</summary>
    public static readonly Type[] LaunchClasses =
    {
        typeof(SkinManager), typeof(LevelCounter), typeof(PubSubManager), typeof(PoolingManager), typeof(OfflineManager),
    };

    private readonly bool ownsFolder;

    public GameProcess(string? dataDirectory = null, Action? beforeLaunch = null, bool? ownsFolder = null)
    {
        GameStatics.Reset();
        this.ownsFolder = ownsFolder ?? dataDirectory is null;
        DataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "drenvik-test-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(context: new HostContext
        {
            DataDirectory = DataDirectory,
            ContentDirectory = AppPaths.DefaultContentDirectory(),
            Headless = true,
        });
        var scenes = new List<ISceneSource> { new CodeScene("Boot", _ => new SceneObject("Boot").AddComponent<Boot>()) };
        for (int i = 1; i <= 6; i++)
        {
            string name = i == 6 ? "Generated" : "Level" + i;
            scenes.Add(new CodeScene(name, _ => new SceneObject(name)));
        }
        Host.Runtime.Scenes.SetBuildList(scenes);
        Store = SaveStore.Install(Host.Runtime, DataDirectory);
        beforeLaunch?.Invoke();
        TovaskCore.Initialize(LaunchClasses);
        Host.Runtime.Scenes.LoadSceneNow(0);
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public SaveStore Store { get; }
    public string DataDirectory { get; }
    public int ActiveScene => Runtime.Scenes.ActiveSceneIndex;

    /// <summary>The next process on the same folder; <paramref name="quitFirst"/> false is a kill without the closing pause.</summary>
    public GameProcess Restart(bool quitFirst)
    {
        if (quitFirst) Host.Quit();
        return new GameProcess(DataDirectory, ownsFolder: ownsFolder);
    }

    public void Dispose()
    {
        GameStatics.Reset();
        if (ownsFolder && Directory.Exists(DataDirectory)) Directory.Delete(DataDirectory, recursive: true);
    }
}
