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

    private static void SendEvent(IAnalyticsEvent data) =>
        FacebookSdk.LogAppEvent(data.GetEventName(), null, data.GetEventParameters());

    internal static void ResetForNewProcess() => Behaviour = null;
}
