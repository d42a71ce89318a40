using System.Collections;
using _Drenvik_.Scripts.Game.CableManagement;
using Engine.Physics;
using Packages.Haptics;
using Tovask.Scripts.Systems.FXSystem;
using Tovask.Scripts.Systems.VibrationSystem;
using Tovask.Scripts.Systems.AudioSystem;
using _Drenvik_.Content;

namespace _Drenvik_.Scripts.Game.Obstacles;

/// <summary>A blade: cuts the cable where a segment touches it, then rests 0.2 s before it cuts again.</summary>
public sealed class SharpObstacle : Behaviour, ICollisionEnterHandler
{
    public const float CoolDown = 0.2f;

    private bool shouldCut = true;

    /// <summary>Sparks where the cable is cut, so a cut the cable survives is seen as it happens.</summary>
    [Designer] public FXSettings? cutFx;

    public bool ShouldCut => shouldCut;

    public void OnCollisionEnter(Collision collision) => OnTouched(collision.SceneObject);

    /// <summary>The cut rule for whatever began touching the blade.</summary>
    public void OnTouched(SceneObject other)
    {
        if (!shouldCut) return;
        var segment = other.GetComponent<CableSegment>();
        if (segment is null) return;
        bool players = segment.Cable is not null;
        var at = segment.Transform.Position;
        segment.SplitCable();
        shouldCut = false;
        if (players && cutFx is not null) FXManager.PlayFX(cutFx, at, System.Numerics.Quaternion.Identity, null);
        AudioManager.PlaySfx(GameSounds.BladeCut, 1f);
        VibrationManager.Vibrate(HapticType.MediumImpact);
        StartRoutine(ReactivateAfterDelay(CoolDown));
    }

    public IEnumerator ReactivateAfterDelay(float delay)
    {
        yield return new WaitForSeconds(delay);
        shouldCut = true;
    }
}
