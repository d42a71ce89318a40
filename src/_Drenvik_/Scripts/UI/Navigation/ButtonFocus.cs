using Engine.Input;
using Engine.UI;

namespace _Drenvik_.Scripts.UI.Navigation;

/// <summary>
/// Keys and a gamepad on a panel of buttons (the pause panel, the quit question): the arrows or the stick
/// move a focus outline along <see cref="buttons"/> in order, Enter, Space or A presses the focused one.
/// Nothing is focused until the first step, so the mouse player never sees the outline. While any of
/// <see cref="coveredBy"/> is shown (a panel over this one) the keys are that panel's.
/// </summary>
public sealed class ButtonFocus : Behaviour, ILateUpdate
{
    [Designer] public List<Button> buttons = new();
    /// <summary>One outline per button, shown while it has the focus.</summary>
    [Designer] public List<SceneObject> marks = new();
    [Designer] public List<SceneObject> coveredBy = new();

    private readonly MenuInput menuInput = new();
    private int focus = -1;

    /// <summary>The focused button, or null.</summary>
    public Button? Focused => focus >= 0 && focus < buttons.Count ? buttons[focus] : null;

    protected override void OnEnable()
    {
        focus = -1;
        menuInput.Reset();
        Show();
    }

    public void LateUpdate()
    {
        foreach (var cover in coveredBy)
            if (cover is { ActiveInHierarchy: true }) return;
        var input = GameInput.State;
        var step = menuInput.Step(input, Clock.UnscaledDeltaTime);
        int move = step.Y != 0 ? -step.Y : step.X;
        if (move != 0)
        {
            focus = focus < 0 ? (move > 0 ? 0 : buttons.Count - 1) : Math.Clamp(focus + move, 0, buttons.Count - 1);
            Show();
        }
        if (MenuInput.Chose(input) && Focused is { IsInteractable: true } button)
        {
            // Pressed as a click would be: its sound, its squash, its handlers.
            input.Consume(Key.Enter);
            input.Consume(Key.Space);
            button.OnClick.Invoke();
        }
    }

    private void Show()
    {
        for (int i = 0; i < marks.Count; i++)
            if (marks[i] is { } m && m.ActiveSelf != (i == focus)) m.SetActive(i == focus);
    }
}
