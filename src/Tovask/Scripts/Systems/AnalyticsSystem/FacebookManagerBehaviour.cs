/*
 * Activates the Facebook app session from Awake and on each return from a pause, initializing the
 * SDK first when needed. The isInitializing flag keeps a resume during that wait from starting a
 * second Init.
 */
using Packages.AnalyticsSdk;

namespace Tovask.Scripts.Systems.AnalyticsSystem;

/// <summary>Activates the Facebook app session at start and whenever the application comes back from a pause.</summary>
public sealed class FacebookManagerBehaviour : Behaviour, IApplicationPauseHandler
{
    private bool isInitializing;

    public bool IsInitializing => isInitializing;

    protected override void Awake() => ActivateFacebook();

    public void OnApplicationPause(bool pauseStatus)
    {
        if (!pauseStatus) ActivateFacebook();
    }

    public void ActivateFacebook()
    {
        if (isInitializing) return;
        if (FacebookSdk.IsInitialized)
        {
            FacebookSdk.ActivateApp();
            return;
        }
        // Set before Init, so a callback that runs inside the call still leaves the flag cleared.
        isInitializing = true;
        FacebookSdk.Init(() =>
        {
            FacebookSdk.ActivateApp();
            isInitializing = false;
        });
    }
}
