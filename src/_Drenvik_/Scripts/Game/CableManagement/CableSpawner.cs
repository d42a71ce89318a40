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

    [Designer] private FloatingJoystick? joystick;

    private SceneObject? currentCable;
    private CameraController? cameraController;

    public FloatingJoystick? Joystick { get => joystick; set => joystick = value; }
    public SceneObject? CurrentCable => currentCable is { IsAlive: true } ? currentCable : null;
    public CameraController? CameraController => cameraController;

    protected override void Awake()
    {
        cameraController = Camera.Main?.GetComponent<CameraController>() ?? SceneObject.FindObjectOfType<CameraController>();
        // A scene without a joystick set on the spawner still steers with the one it has.
        joystick ??= SceneObject.FindObjectOfType<FloatingJoystick>();
        HandleOnCableSkinChanged();
        PubSubManager.RegisterListener<CableSkinChanged>(HandleOnCableSkinChanged);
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
