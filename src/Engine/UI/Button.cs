using Engine.Core;
using Engine.Rendering;
using Engine.Content;

namespace Engine.UI;

/// <summary>
/// A clickable element. Pressed it darkens and sinks a little; not interactable it is drawn
/// grey and faded and ignores presses (it still covers what lies under it). The feedback is
/// drawn, never written to the transform, so scale tweens on the button keep working.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private bool pressed;
    private float pressAmount;
    private float disabledAmount;
    private bool visualsStarted;

    [Designer] public bool Interactable { get; set; } = true;
    [Designer] public UIEvent OnClick { get; private set; } = new();

    /// <summary>Colour multiplier while pressed.</summary>
    [Designer] public Color PressedTint { get; set; } = new(0.82f, 0.82f, 0.86f);
    /// <summary>Colour multiplier while not interactable (drawn desaturated as well).</summary>
    [Designer] public Color DisabledTint { get; set; } = new(0.78f, 0.78f, 0.78f, 0.7f);
    /// <summary>
    /// A press that begins on it and moves on as a drag lets the button go (no click) and becomes a press on
    /// what lies under it: a drag that begins on PLAY steers at once.
    /// </summary>
    [Designer] public bool PassesDragsThrough { get; set; }

    /// <summary>Drawn scale while pressed.</summary>
    [Designer, ContentRange(0.1, 10)] public float PressedScale { get; set; } = 0.95f;

    public bool IsPressed => pressed;

    /// <summary>Whether it reacts now: interactable, running and not switched off by a canvas group.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled && groupAllows;

    internal bool groupAllows = true;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable) pressed = true;
    }

    public void OnPointerUp(PointerEventData eventData) => pressed = false;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable) return;
        OnClick.Invoke();
    }

    /// <summary>Advances the press and disabled looks; eased on real time so they work while the game is paused.</summary>
    internal void UpdateVisuals(float unscaledDelta, bool groupInteractable, out Color tint, out float scale, out float saturation)
    {
        groupAllows = groupInteractable;
        bool disabled = !(Interactable && groupInteractable);
        if (disabled) pressed = false;
        float targetPress = pressed ? 1f : 0f, targetDisabled = disabled ? 1f : 0f;
        if (!visualsStarted)
        {
            visualsStarted = true;
            pressAmount = targetPress;
            disabledAmount = targetDisabled;
        }
        else
        {
            float k = 1f - MathF.Exp(-unscaledDelta * 24f);
            pressAmount += (targetPress - pressAmount) * k;
            disabledAmount += (targetDisabled - disabledAmount) * k;
        }
        tint = Color.LerpUnclamped(Color.White, PressedTint, pressAmount) * Color.LerpUnclamped(Color.White, DisabledTint, disabledAmount);
        scale = 1f + (PressedScale - 1f) * pressAmount;
        saturation = 1f - 0.85f * disabledAmount;
    }

    protected override void OnDisable() => pressed = false;

    protected override void OnCloned(Component source) => OnClick.ForgetCodeListeners();
}
