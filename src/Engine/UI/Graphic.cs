using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>A visible UI element. Raycast targets take pointer presses for themselves and their parents' handlers.</summary>
public abstract class Graphic : Component
{
    private RectTransform? rect;

    [Designer] public Color Color { get; set; } = Color.White;

    /// <summary>Takes pointer input; an invisible one (alpha 0) still does, as the joystick's area.</summary>
    [Designer] public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => rect is { IsAlive: true } ? rect : rect = GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>Sets only the alpha, keeping the colour (fades).</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = value };
    }

    protected override void Awake() => _ = RectTransform;
}
