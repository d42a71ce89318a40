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

    // The SDK copies what it is given, so one map serves every event (a second one only for an event sent from inside a send).
    private static readonly Dictionary<string, object?> Parameters = new();
    private static bool parametersInUse;

    private static void SendEvent(IAnalyticsEvent data)
    {
        var sdk = AppMetrica.Instance;
        if (parametersInUse) sdk.ReportEvent(data.GetEventName(), data.GetEventParameters());
        else
        {
            parametersInUse = true;
            try
            {
                data.FillEventParameters(Parameters);
                sdk.ReportEvent(data.GetEventName(), Parameters);
            }
            finally
            {
                Parameters.Clear();
                parametersInUse = false;
            }
        }
        sdk.SendEventsBuffer();
    }

    internal static void ResetForNewProcess() => SdkObject = null;
}
