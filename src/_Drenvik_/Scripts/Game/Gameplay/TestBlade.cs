/*
 * A collision drives one cut through the segment's SplitCable, then shouldCut stays false until a
 * routine has waited out Rest and sets it again.
 */
using System.Collections;
using _Drenvik_.Scripts.Game.CableManagement;
using Engine.Physics;
using Packages.Haptics;
using Tovask.Scripts.Systems.VibrationSystem;

namespace _Drenvik_.Scripts.Game.Gameplay;

/// <summary>A stand-in blade: cuts the cable where a segment touches it, at most once per 0.2 s.</summary>
public sealed class TestBlade : Behaviour, ICollisionEnterHandler
{
    public const float Rest = 0.2f;

    private bool shouldCut = true;

    public void OnCollisionEnter(Collision collision)
    {
        // Touching something without a CableSegment returns here before the flag changes, so it
        // does not use up the cut.
        if (!shouldCut || collision.SceneObject.GetComponent<CableSegment>() is not { } segment) return;
        segment.SplitCable();
        shouldCut = false;
        VibrationManager.Vibrate(HapticType.MediumImpact);
        StartRoutine(ReactivateAfterDelay(Rest));
    }

    private IEnumerator ReactivateAfterDelay(float delay)
    {
        yield return new WaitForSeconds(delay);
        shouldCut = true;
    }
}
