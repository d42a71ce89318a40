/*
 * Plays a short punch of the button's scale on each click. Awake records the designed scale and
 * builds both delegates before OnEnable subscribes one of them, and OnDisable removes that same
 * one. Each click ends the running punch, puts the scale back and starts a new punch, whose
 * completion restores the recorded scale exactly.
 */
using System.Numerics;
using Engine.UI;
using Packages.Tweening;

namespace _Drenvik_.Scripts.UI.Buttons;

/// <summary>Squashes its button briefly on every press.</summary>
public sealed class ButtonAnimator : Behaviour
{
    public static readonly Vector3 PunchVector = new(-0.2f, -0.2f, 0f);
    public const float PunchDuration = 0.2f;
    public const int PunchVibrato = 2;
    public const float PunchElasticity = 1f;

    private Button? button;
    private Vector3 initialScale = Vector3.One;
    private Tween punchTween;
    private Action? clickListener;
    private Action? restoreScale;

    public Vector3 InitialScale => initialScale;

    protected override void Awake()
    {
        button = GetComponent<Button>();
        if (button is null) Log.Warning($"ButtonAnimator on '{SceneObject.Name}' has no button beside it; it never animates.");
        // Each punch starts from and returns to this scale, so it is read once here, before a
        // click can squash the button.
        initialScale = Transform.LocalScale;
        clickListener = OnButtonClick;
        restoreScale = () => Transform.LocalScale = initialScale;
    }

    protected override void OnEnable() => button?.OnClick.AddListener(clickListener!);

    protected override void OnDisable() => button?.OnClick.RemoveListener(clickListener!);

    public void OnButtonClick()
    {
        // A second press restarts the squash from the designed scale instead of stacking on the first.
        punchTween.Kill();
        Transform.LocalScale = initialScale;
        punchTween = Transform.TweenPunchScale(PunchVector, PunchDuration, PunchVibrato, PunchElasticity).OnComplete(restoreScale!);
    }
}
