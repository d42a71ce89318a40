namespace Tovask.Scripts.Systems.FXSystem;

/// <summary>
/// Puts played effect copies to rest when their time is up, on an object that survives scene loads.
/// A list checked each frame instead of a routine per copy, so playing an effect again makes no garbage.
/// </summary>
internal sealed class FXTimers : Behaviour, IUpdate
{
    private readonly List<(SceneObject Target, double Due)> rests = new();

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

    /// <summary>Deactivates <paramref name="target"/> once the game time reaches <paramref name="due"/>, unless it is gone by then.</summary>
    public void RestAt(SceneObject target, double due) => rests.Add((target, due));

    // Each scene starts its game clock afresh; the rests keep their distance from it.
    protected override void Awake() => SceneObject.Runtime.GameTimeShifted += Shift;

    protected override void OnDestroy() => SceneObject.Runtime.GameTimeShifted -= Shift;

    private void Shift(double shift)
    {
        for (int i = 0; i < rests.Count; i++) rests[i] = (rests[i].Target, rests[i].Due + shift);
    }

    public void Update()
    {
        double now = Clock.Time;
        for (int i = rests.Count - 1; i >= 0; i--)
        {
            var (target, due) = rests[i];
            if (target.IsAlive && due > now) continue;
            if (target.IsAlive) target.SetActive(false);
            rests[i] = rests[^1];
            rests.RemoveAt(rests.Count - 1);
        }
    }
}
