using _Drenvik_.Scripts.Game.Skins;
using Engine.Rendering;
using Packages.Joystick;
using Tovask.Scripts.Systems.PubSubSystem;

namespace _Drenvik_.Scripts.Game.CableManagement;

/// <summary>
/// Creates the player's cable at the start of the track from the current skin's template, hands it the
/// joystick and points the camera at it; a skin change throws the cable away and makes a new one.
/// </summary>
public sealed class CableSpawner : Component
{
    /// <summary>The base cable, built when no skin is current (a scene run without the skin catalogue).</summary>
    public const string DefaultCableTemplate = "Cable";

    [Designer, Engine.Content.ContentRequired] private FloatingJoystick? joystick;

    private SceneObject? currentCable;
    private CameraController? cameraController;

    /// <summary>The scene's joystick, set by the scene (a reference, never searched for); the current cable steers by it at once.</summary>
    public FloatingJoystick? Joystick
    {
        get => joystick;
        set
        {
            joystick = value;
            if (CurrentCable?.GetComponent<CableController>() is { } controller) controller.Joystick = value;
        }
    }
    public SceneObject? CurrentCable => currentCable is { IsAlive: true } ? currentCable : null;
    public CameraController? CameraController => cameraController;

    protected override void Awake()
    {
        cameraController = Camera.Main?.GetComponent<CameraController>() ?? SceneObject.FindObjectOfType<CameraController>();
        HandleOnCableSkinChanged();
        PubSubManager.RegisterListener<CableSkinChanged>(HandleOnCableSkinChanged);
    }

    // Checked once everything of the scene, and code that sets the joystick after creation, has run.
    protected override void Start()
    {
        if (joystick is not { IsAlive: true })
            Log.Error($"The cable spawner \"{Name}\" has no joystick: the cable cannot be steered. Set its joystick (\"set\": {{\"joystick\": \"@Joystick\"}}).");
    }

    protected override void OnDestroy() => PubSubManager.UnregisterListener<CableSkinChanged>(HandleOnCableSkinChanged);

    /// <summary>Replaces the cable with a new one of the current skin (the old one goes at the end of the frame).</summary>
    public void HandleOnCableSkinChanged()
    {
        if (currentCable is not null) SceneObject.Destroy(currentCable);
        var template = SkinManager.CurrentSkinSettings?.SkinTemplate ?? SceneObject.Runtime.Templates.Get(DefaultCableTemplate);
        currentCable = SceneObject.Instantiate(template, Transform, worldPositionStays: false);
        var cable = currentCable.GetComponent<Cable>()
            ?? throw new InvalidOperationException($"The cable template '{template.Name}' has no Cable on its root.");
        if (cameraController is { IsAlive: true } camera)
        {
            camera.Cable = cable;
            camera.Target = cable.FirstSegmentTransform;
        }
        if (currentCable.GetComponent<CableController>() is { } controller) controller.Joystick = joystick;
    }
}
