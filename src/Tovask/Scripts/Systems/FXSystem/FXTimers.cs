namespace Tovask.Scripts.Systems.FXSystem;

/// <summary>Runs the effects' delayed destructions on an object that survives scene loads.</summary>
internal sealed class FXTimers : Behaviour
{
    public static FXTimers For(Runtime runtime)
    {
        var timers = runtime.GetService<FXTimers>();
        if (timers is { IsAlive: true }) return timers;
        var holder = new SceneObject("FX Timers");
        SceneObject.DontDestroyOnLoad(holder);
        timers = holder.AddComponent<FXTimers>();
        runtime.SetService(timers);
        return timers;
    }
}
