namespace _Drenvik_.Scripts.Settings;

/// <summary>
/// A hazard's black-and-white mark (a saw's rings, a hammer's bands, the stripes along a track's lip),
/// shown while the player's "clear hazards" setting is on, so the hazards differ by shape and contrast
/// as well as by colour.
/// </summary>
public sealed class HazardMark : Behaviour
{
    [Designer] public SceneObject? mark;

    private Action? onChange;

    protected override void OnEnable()
    {
        onChange ??= Show;
        GameSettings.Of(SceneObject.Runtime).ClearHazardsChanged += onChange;
        Show();
    }

    // A mark given after the component was added (a track piece builds its own) is shown from here.
    protected override void Start() => Show();

    protected override void OnDisable()
    {
        if (onChange is not null) GameSettings.Of(SceneObject.Runtime).ClearHazardsChanged -= onChange;
    }

    private void Show()
    {
        bool on = GameSettings.Of(SceneObject.Runtime).ClearHazards;
        if (mark is { IsAlive: true } m && m.ActiveSelf != on) m.SetActive(on);
    }
}
