namespace Tovask.Scripts.Systems.OfflineSystem;

/// <summary>Turns the application's focus and pause changes into going offline and returning online.</summary>
public sealed class OfflineManagerBehaviour : Behaviour, IApplicationFocusHandler, IApplicationPauseHandler
{
    public Action GoToOfflineAction { get; set; } = static () => { };
    public Action ReturnToOnlineAction { get; set; } = static () => { };

    public void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus) ReturnToOnlineAction();
        else GoToOfflineAction();
    }

    public void OnApplicationPause(bool paused)
    {
        if (paused) GoToOfflineAction();
        else ReturnToOnlineAction();
    }
}
