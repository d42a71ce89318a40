/*
 * Pulses a button's scale from a routine that runs only while the component is enabled. Enabling
 * schedules a delayed start, that start launches the loop, and disabling cancels both. Each pass
 * swells the button, and the swell's completion handler brings it back to normal size.
 */
using System.Collections;
using System.Numerics;
using Engine.UI;
using Packages.Tweening;
using Engine.Content;

namespace _Drenvik_.Scripts.UI.Buttons;

/// <summary>Makes an interactable button swell and settle every few seconds to draw the eye.</summary>
public sealed class PulsingButtonAnimation : Behaviour
{
    public const float StartDelay = 0.4f;
    public const float PulseScale = 1.1f;
    public const float HalfPulseDuration = 0.2f;

    [Designer, ContentRange(0.1, 600)] public float pulsingInterval = 3f;

    private Button? button;
    private Tween startCall;
    private Action? startLoop;
    private Action? settle;

    protected override void Awake()
    {
        button = GetComponent<Button>();
        startLoop = StartLoop;
        settle = () => Transform.TweenScale(Vector3.One, HalfPulseDuration);
    }

    protected override void OnEnable() => startCall = Tweens.DelayedCall(StartDelay, startLoop!, ignoreTimeScale: true);

    protected override void OnDisable()
    {
        // Killing the pending start keeps a quick hide-and-show from running two loops at once.
        startCall.Kill();
        StopAllRoutines();
    }

    private void StartLoop()
    {
        if (SceneObject.ActiveInHierarchy && IsActiveAndEnabled) StartRoutine(ShineWithInterval(pulsingInterval));
    }

    public IEnumerator ShineWithInterval(float interval)
    {
        var wait = new WaitForSeconds(interval);
        while (true)
        {
            // Tested on every pass, so a button that stops being interactable skips pulses without
            // ending the loop, and resumes at a later pass.
            if (button is { Interactable: true })
            {
                // Starts each pulse from normal size, whatever scale an earlier one left. Swell
                // and settle take 0.2 s each, so the default 3 s interval leaves about 2.6 s of
                // rest.
                Transform.LocalScale = Vector3.One;
                Transform.TweenScale(new Vector3(PulseScale), HalfPulseDuration).SetEase(Ease.OutBounce).OnComplete(settle!);
            }
            yield return wait;
        }
    }
}
