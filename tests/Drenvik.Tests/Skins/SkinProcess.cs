/*
 * Simulates one run of the game's skin system for the tests, from fresh statics to launch, and
 * cleans up afterwards. The private constructor does the work in a fixed order: reset, host, save
 * store, log sink, skins, launch. Restart builds the next process on the same folders and passes
 * on the duty to delete them. Because the managers are static, only the latest process is valid at
 * any time.
 */
using _Drenvik_.Scripts.Game.Skins;
using Engine.Content;
using Engine.Hosting;
using Packages.SaveStore;
using Tovask.Scripts.Systems;
using Tovask.Scripts.Systems.AdvertisingSystem;
using Tovask.Scripts.Systems.AnalyticsSystem;
using Tovask.Scripts.Systems.CurrencySystem;
using Tovask.Scripts.Systems.OfflineSystem;
using Tovask.Scripts.Systems.PubSubSystem;

namespace Drenvik.Tests.Skins;

/// <summary>
/// One run of the skin catalogue over a small catalogue made in code: fresh statics, a headless host
/// whose content has the shipped settings but none of the shipped skins, a save store, the launch.
/// A restart is the next process on the same data folder with the same catalogue.
/// </summary>
internal sealed class SkinProcess : IDisposable
{
    public static readonly Type[] LaunchClasses =
    {
        typeof(SkinManager), typeof(PubSubManager), typeof(OfflineManager), typeof(GameCurrencyManager), typeof(AnalyticsManager), typeof(AdvertisingManager),
    };

    private readonly Func<IEnumerable<SkinSettings>> catalogue;
    private readonly string contentDirectory;
    /// <summary>
    /// True for the one process in a chain of restarts that deletes both folders on Dispose.
    /// </summary>
    private bool owner;

    public SkinProcess(Func<IEnumerable<SkinSettings>> catalogue, Action? beforeLaunch = null)
        : this(catalogue, NewFolder("drenvik-skins-data"), CopySettingsWithoutSkins(), beforeLaunch, owner: true) { }

    private SkinProcess(Func<IEnumerable<SkinSettings>> catalogue, string dataDirectory, string contentDirectory, Action? beforeLaunch, bool owner)
    {
        this.catalogue = catalogue;
        this.contentDirectory = contentDirectory;
        this.owner = owner;
        DataDirectory = dataDirectory;
        // The statics outlive a SkinProcess, so they are cleared before the new host and store are
        // set up.
        TovaskCore.ResetForNewProcess();
        SkinManager.ResetForNewProcess();
        Host = new HeadlessHost(context: new HostContext { DataDirectory = dataDirectory, ContentDirectory = contentDirectory, Headless = true });
        Store = SaveStore.Install(Host.Runtime, dataDirectory);
        Log.AddSink(Lines);
        int i = 0;
        // The running number gives each skin its own path even when names clash: two skins called
        // Twin are registered as "00 Twin" and "01 Twin".
        foreach (var skin in catalogue()) Resources.Register($"{SkinManager.ResourcesFolder}/{i++:00} {skin.Name}", skin);
        // Runs when the skins are registered but the managers have not been launched, the last
        // chance to prepare something the launch will see.
        beforeLaunch?.Invoke();
        TovaskCore.Initialize(LaunchClasses);
    }

    public HeadlessHost Host { get; }
    public SaveStore Store { get; }
    public string DataDirectory { get; }
    public MemoryLogSink Lines { get; } = new();

    public static T Skin<T>(string name, EItemState defaultState = EItemState.Locked, float price = 500f) where T : SkinSettings, new()
    {
        var skin = new T { Name = name };
        skin.SetDesignerValues(defaultState, price);
        return skin;
    }

    /// <summary>
    /// Single throws when the name is missing or used twice, so callers need a catalogue in which
    /// it is unique.
    /// </summary>
    public static SkinSettings Find(string name) => SkinManager.SkinSettings.Single(s => s.Name == name);

    /// <summary>The next process on the same folders; <paramref name="quitFirst"/> false is a kill without the closing pause.</summary>
    public SkinProcess Restart(bool quitFirst, Func<IEnumerable<SkinSettings>>? changedCatalogue = null)
    {
        // Quitting is what writes the states; without it the next process sees only what had been
        // stored before.
        if (quitFirst) Host.Quit();
        Log.RemoveSink(Lines);
        bool passOn = owner;
        // Giving up ownership keeps a later Dispose of this process from deleting folders the next
        // one uses.
        owner = false;
        return new SkinProcess(changedCatalogue ?? catalogue, DataDirectory, contentDirectory, null, passOn);
    }

    public void Dispose()
    {
        Log.RemoveSink(Lines);
        SkinManager.ResetForNewProcess();
        TovaskCore.ResetForNewProcess();
        if (owner)
        {
            DeleteFolder(DataDirectory);
            DeleteFolder(contentDirectory);
        }
    }

    private static void DeleteFolder(string path)
    {
        if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
    }

    private static string NewFolder(string prefix) => Path.Combine(Path.GetTempPath(), prefix + "-" + Guid.NewGuid().ToString("N"));

    private static string CopySettingsWithoutSkins()
    {
        var source = Path.Combine(AppPaths.DefaultContentDirectory(), "Resources");
        var target = NewFolder("drenvik-skins-content");
        foreach (var file in Directory.EnumerateFiles(source, "*.json", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(source, file);
            // The separator is part of the comparison, so only files inside the skins folder are
            // skipped and a folder whose name merely starts the same way is still copied.
            if (relative.StartsWith(SkinManager.ResourcesFolder + Path.DirectorySeparatorChar, StringComparison.Ordinal)) continue;
            var destination = Path.Combine(target, "Resources", relative);
            Directory.CreateDirectory(Path.GetDirectoryName(destination)!);
            File.Copy(file, destination);
        }
        // Makes sure that the Resources folder exists even if no file was copied.
        Directory.CreateDirectory(Path.Combine(target, "Resources"));
        return target;
    }
}
