/*
 * Adds advertising and analytics to FrameworkProcess for service tests. Construction resets the
 * service statics, builds the framework process and then overrides the reachability check; Dispose
 * ends the framework first and resets the services last. A test then calls Launch, or
 * LaunchAdvertising, which prepares settings and an ad network before going through Launch itself.
 * Analytics events collect in Events from then on.
 */
using Engine.Content;
using Packages.AdMediation;
using Tovask.Scripts.Systems;
using Tovask.Scripts.Systems.AdvertisingSystem;
using Tovask.Scripts.Systems.AdvertisingSystem.Events;
using Tovask.Scripts.Systems.AnalyticsSystem;
using Tovask.Scripts.Systems.AnalyticsSystem.Interfaces;
using Tovask.Tests.Support;

namespace Tovask.Tests.Services;

/// <summary>A framework process with the services' statics reset too, and every AppMetrica-marked event recorded.</summary>
internal sealed class ServiceProcess : IDisposable
{
    public ServiceProcess(string? dataDirectory = null)
    {
        ResetServices();
        // A folder supplied by the caller is left in place on Dispose; a generated one is deleted.
        Framework = new FrameworkProcess(dataDirectory, ownsFolder: dataDirectory is null);
        // Must follow ResetServices, which puts the default check back. The fixed answer frees
        // tests from the machine's real connection.
        VideoAdsEvent.Reachability = static () => true;
    }

    public FrameworkProcess Framework { get; }
    public Engine.Hosting.HeadlessHost Host => Framework.Host;
    public Runtime Runtime => Framework.Runtime;
    public string DataDirectory => Framework.DataDirectory;
    public List<(string Name, Dictionary<string, object?> Parameters)> Events { get; } = new();

    /// <summary>Starts the framework with the given managers, after the core ones, and records analytics.</summary>
    public void Launch(params Type[] managers)
    {
        TovaskCore.Initialize(new[] { typeof(Scripts.Systems.PubSubSystem.PubSubManager), typeof(Scripts.Systems.OfflineSystem.OfflineManager) }.Concat(managers));
        // Name and parameters are read as each event arrives, so tests compare plain values.
        AnalyticsManager.Subscribe<IAppMetricaEvent>(e => Events.Add((e.GetEventName(), e.GetEventParameters())));
    }

    /// <summary>Advertising with fixed settings and a network that always fills after 0.5 s and never fails to display.</summary>
    public HouseAdsClient LaunchAdvertising(int firstDelay = 60, int cooldown = 30, float loadDelay = 5f, AdForcedOutcome forced = AdForcedOutcome.None)
    {
        // Settings and network have to exist before Launch, because the advertising manager is
        // initialized there.
        Resources.Register("Advertising System/Settings", new AdvertisingSettings
        {
            appId = "test-key",
            firstInterstitialShowDelay = firstDelay,
            interstitialShowCooldown = cooldown,
            adLoadDelay = loadDelay,
            adUnitsSettings = new AdUnitsSettings { bannerAdUnit = "", interstitialAdUnit = "inter", rewardedAdUnit = "reward" },
        });
        // Equal minimum and maximum latencies, a fill rate of 1 and a failure rate of 0 leave
        // nothing to chance; `forced` lets a test choose another outcome.
        var network = HouseAdsClient.Install(Runtime, new HouseAdsSettings
        {
            fillRate = 1f, displayFailureRate = 0f, minLoadLatency = 0.5f, maxLoadLatency = 0.5f,
            initializationLatency = 0.1f, rewardedDuration = 10f, interstitialCloseDelay = 3f,
        }, forced);
        Launch(typeof(AnalyticsManager), typeof(AdvertisingManager));
        return network;
    }

    /// <summary>
    /// A missing parameter gives an empty part: an event named "start" with neither value becomes
    /// "start::".
    /// </summary>
    public List<string> EventSummaries() => Events.ConvertAll(e => e.Name + ":" + e.Parameters.GetValueOrDefault("ad_type") + ":" + e.Parameters.GetValueOrDefault("result"));

    /// <summary>
    /// Runs at both ends of a test, so state neither arrives from an earlier one nor reaches the
    /// next.
    /// </summary>
    public static void ResetServices()
    {
        Scripts.Systems.Services.ServiceStatics.ResetForNewProcess();
        VideoAdsEvent.Reachability = VideoAdsEvent.DefaultReachability;
    }

    public void Dispose()
    {
        Framework.Dispose();
        ResetServices();
    }
}
