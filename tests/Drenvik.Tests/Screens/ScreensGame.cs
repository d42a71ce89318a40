using Drenvik.Tests.Support;
using System.Numerics;
using _Drenvik_;
using _Drenvik_.Content;
using _Drenvik_.Scripts.Game.Collectibles;
using _Drenvik_.Scripts.Game.Leveling;
using _Drenvik_.Scripts.Game.Skins;
using Engine.Hosting;
using Engine.UI;
using Packages.AdMediation;
using Tovask.Scripts.Systems;
using Tovask.Scripts.Systems.AdvertisingSystem.Events;
using Tovask.Scripts.Systems.AnalyticsSystem;
using Tovask.Scripts.Systems.AnalyticsSystem.Interfaces;
using Tovask.Scripts.Systems.FadeGameSystem;

namespace Drenvik.Tests.Screens;

/// <summary>
/// The real game's launch and LevelUI on level scenes that hold nothing else, headless, with an
/// advertisement network that always fills quickly and never fails, and every analytics event recorded.
/// </summary>
internal sealed class ScreensGame : IGame, IDisposable
{
    private readonly DrenvikGame game = new();
    private readonly string dataDirectory;
    private readonly bool ownsFolder;

    public ScreensGame(string? dataDirectory = null, bool autoCloseAds = false, AdForcedOutcome ads = AdForcedOutcome.None, string? recordAudioPath = null,
        Dictionary<string, string>? options = null)
    {
        ResetStatics();
        ownsFolder = dataDirectory is null;
        this.dataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "drenvik-screens-" + Guid.NewGuid().ToString("N"));
        AutoCloseAds = autoCloseAds;
        ForcedAds = ads;
        Host = new HeadlessHost(this, new HostContext
        {
            DataDirectory = this.dataDirectory,
            ContentDirectory = AppPaths.DefaultContentDirectory(),
            Headless = true,
            RecordAudioPath = recordAudioPath,
            Options = options ?? new Dictionary<string, string>(),
        });
    }

    public bool AutoCloseAds { get; }
    public AdForcedOutcome ForcedAds { get; }
    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public string DataDirectory => dataDirectory;
    public HouseAdsClient Ads { get; private set; } = null!;
    public List<(string Name, Dictionary<string, object?> Parameters)> Events { get; } = new();

    public void Configure(Runtime runtime, HostContext context)
    {
        game.Configure(runtime, context);
        Ads = HouseAdsClient.Install(runtime, new HouseAdsSettings
        {
            fillRate = 1f, displayFailureRate = 0f, minLoadLatency = 0.2f, maxLoadLatency = 0.2f,
            initializationLatency = 0.05f, rewardedDuration = 2f, interstitialCloseDelay = 1f, autoCloseDelay = 0.1f,
        }, ForcedAds, AutoCloseAds);
        var scenes = new List<ISceneSource> { new CodeScene("Boot", _ => new SceneObject("Boot").AddComponent<Boot>()) };
        for (int i = 1; i <= 6; i++)
            scenes.Add(new CodeScene(i == 6 ? "Generated" : "Level" + i, r => SceneObject.Instantiate(r.Templates.Get(ScreensTemplates.LevelUI))));
        runtime.Scenes.SetBuildList(scenes);
        VideoAdsEvent.Reachability = static () => true;
    }

    public void OnStartup(Runtime runtime)
    {
        game.OnStartup(runtime);
        AnalyticsManager.Subscribe<IAppMetricaEvent>(e => Events.Add((e.GetEventName(), e.GetEventParameters())));
    }

    public SceneObject UI => Runtime.FindObject(ScreensTemplates.LevelUI) ?? throw new InvalidOperationException("No LevelUI in the scene.");

    /// <summary>A component of the level's UI, shown or hidden.</summary>
    public T Find<T>() where T : class => UI.GetComponentInChildren<T>(includeInactive: true) ?? throw new InvalidOperationException($"No {typeof(T).Name} in the LevelUI.");

    public IEnumerable<(string Name, Dictionary<string, object?> Parameters)> LevelEvents() =>
        Events.Where(e => e.Name is "level_start" or "level_finish");

    /// <summary>Presses and releases at the centre of a shown button, as the player would.</summary>
    public void Tap(Button button)
    {
        Assert.True(button.IsActiveAndEnabled, $"'{button.Name}' is not shown.");
        var r = button.GetComponent<RectTransform>()!.ScreenRect;
        Host.Tap(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
    }

    /// <summary>Runs until a level scene is up with its menu uncovered.</summary>
    public void RunToMenu()
    {
        // A requested load happens at the end of a frame.
        Host.RunFrame();
        Assert.True(Host.RunUntil(() => Runtime.Scenes.ActiveSceneIndex >= 1 && Runtime.FindObject(ScreensTemplates.LevelUI) is not null, 5));
        // The menu starts uncovering the level before its first frame.
        Host.RunFrame();
        Assert.True(Host.RunUntil(() => FadeGameManager.CanStartFade, 5));
    }

    /// <summary>Runs until both advertisements are loaded (the manager waits 5 s and 10 s before its first loads).</summary>
    public void RunUntilAdsReady() =>
        Assert.True(Host.RunUntil(() => Tovask.Scripts.Systems.AdvertisingSystem.AdvertisingManager.IsRewardedAdAvailable
            && Tovask.Scripts.Systems.AdvertisingSystem.AdvertisingManager.IsInterstitialAvailable, 20));

    public static void ResetStatics()
    {
        GameStatics.Reset();
        VideoAdsEvent.Reachability = VideoAdsEvent.DefaultReachability;
    }

    public void Dispose()
    {
        ResetStatics();
        if (ownsFolder && Directory.Exists(dataDirectory)) Directory.Delete(dataDirectory, recursive: true);
    }
}
