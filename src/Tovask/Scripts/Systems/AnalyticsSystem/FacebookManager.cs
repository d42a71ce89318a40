using Packages.AnalyticsSdk;
using Tovask.Scripts.Systems.AnalyticsSystem.Interfaces;
using Tovask.Scripts.Utilities;

namespace Tovask.Scripts.Systems.AnalyticsSystem;

/// <summary>Forwards Facebook-marked events to the Facebook SDK; its component keeps the app activated.</summary>
public static class FacebookManager
{
    public static FacebookManagerBehaviour? Behaviour { get; private set; }

    [InvokeOnAppLaunch]
    public static void Initialize()
    {
        Behaviour = TovaskCore.InitializeManagerBehaviour<FacebookManagerBehaviour>();
        AnalyticsManager.Subscribe<IFacebookEvent>(SendEvent);
    }

    // The SDK copies what it is given, so one map serves every event (a second one only for an event sent from inside a send).
    private static readonly Dictionary<string, object?> Parameters = new();
    private static bool parametersInUse;

    private static void SendEvent(IAnalyticsEvent data)
    {
        if (parametersInUse)
        {
            FacebookSdk.LogAppEvent(data.GetEventName(), null, data.GetEventParameters());
            return;
        }
        parametersInUse = true;
        try
        {
            data.FillEventParameters(Parameters);
            FacebookSdk.LogAppEvent(data.GetEventName(), null, Parameters);
        }
        finally
        {
            Parameters.Clear();
            parametersInUse = false;
        }
    }

    internal static void ResetForNewProcess() => Behaviour = null;
}
