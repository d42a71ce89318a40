using Packages.AnalyticsSdk;
using Tovask.Scripts.Systems.AnalyticsSystem.Interfaces;
using Tovask.Scripts.Utilities;

namespace Tovask.Scripts.Systems.AnalyticsSystem;

/// <summary>Forwards AppMetrica-marked events to the AppMetrica SDK, which its own scene object brings up.</summary>
public static class AppMetricaManager
{
    /// <summary>The SDK's scene object, a copy of the template of the same name.</summary>
    public static SceneObject? SdkObject { get; private set; }

    [InvokeOnAppLaunch(typeof(AnalyticsManager))]
    public static void Initialize()
    {
        var templates = Runtime.Current.Templates;
        Presets.ServicePresets.Register(templates);
        SdkObject = SceneObject.Instantiate(templates.Get(TovaskResourcePaths.AppMetricaSettings));
        AnalyticsManager.Subscribe<IAppMetricaEvent>(SendEvent);
    }

    private static void SendEvent(IAnalyticsEvent data)
    {
        var sdk = AppMetrica.Instance;
        sdk.ReportEvent(data.GetEventName(), data.GetEventParameters());
        sdk.SendEventsBuffer();
    }

    internal static void ResetForNewProcess() => SdkObject = null;
}
