/*
 * Slides a highlight layer sideways over a button, again and again while the component is enabled.
 * Awake records the layer's resting place, which each sweep starts from and measures its end by.
 * Enabling schedules a delayed start that launches the loop; disabling cancels the pending start
 * and stops the loop.
 */
using System.Collections;
using System.Numerics;
using Engine.UI;
using Packages.Tweening;
using Engine.Content;

namespace _Drenvik_.Scripts.UI.Buttons;

/// <summary>Sweeps a highlight across an interactable button every few seconds.</summary>
public sealed class ShiningButtonAnimation : Behaviour
{
    public const float StartDelay = 0.4f;
    public const float SweepDistance = 600f;
    public const float SweepDuration = 0.6f;

    [Designer] public Transform? shiningLayer;
    [Designer, ContentRange(0.1, 600)] public float shineInterval = 2.5f;

    private Button? button;
    private Vector3 shiningLayerInitialPosition;
    private Tween moveTween;
    private Tween startCall;
    private Action? startLoop;

    public Vector3 ShiningLayerInitialPosition => shiningLayerInitialPosition;

    protected override void Awake()
    {
        button = GetComponent<Button>();
        if (shiningLayer is null) Log.Warning($"ShiningButtonAnimation on '{SceneObject.Name}' has no shining layer; it never sweeps.");
        else shiningLayerInitialPosition = shiningLayer.LocalPosition;
        startLoop = StartLoop;
    }

    protected override void OnEnable() => startCall = Tweens.DelayedCall(StartDelay, startLoop!, ignoreTimeScale: true);

    protected override void OnDisable()
    {
        // A start still pending after a hide and show within 0.4 s would launch a second loop
        // beside the new one.
        startCall.Kill();
        StopAllRoutines();
    }

    private void StartLoop()
    {
        if (SceneObject.ActiveInHierarchy && IsActiveAndEnabled) StartRoutine(ShineWithInterval(shineInterval));
    }

    public IEnumerator ShineWithInterval(float interval)
    {
        // Built once per loop, so a changed shineInterval takes effect only when the component is
        // next enabled.
        var wait = new WaitForSeconds(interval);
        while (true)
        {
            if (button is { Interactable: true } && shiningLayer is { IsAlive: true } layer)
            {
                // With an interval under 0.6 s the previous sweep is still moving the layer here,
                // and would pull it away from the reset position.
                moveTween.Kill();
                layer.LocalPosition = shiningLayerInitialPosition;
                // The sweep is measured in the button's own units from the layer's resting place, so it
                // crosses the button the same way at any window size.
                moveTween = layer.TweenLocalMoveX(shiningLayerInitialPosition.X + SweepDistance, SweepDuration);
            }
            // The layer stays at the sweep's end through the rest of the wait: from a resting X of
            // -300 it stops at 300, about 1.9 s before the next sweep by default.
            yield return wait;
        }
    }
}
