using System.Numerics;
using _Drenvik_.Scripts.Game.CableManagement;
using Engine.Physics;
using Packages.Haptics;
using Tovask.Scripts.Systems.FXSystem;
using Tovask.Scripts.Systems.VibrationSystem;

namespace _Drenvik_.Scripts.Game.Collectibles;

/// <summary>A gem on the track: the plug picks it up for one gem of the level's count.</summary>
public sealed class Gem : Behaviour, ITriggerEnterHandler
{
    /// <summary>The pick-up effect; may be absent.</summary>
    [Designer] public FXSettings? fxSettings;

    private bool shouldTrigger = true;

    public bool ShouldTrigger => shouldTrigger;

    public void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag(CableTags.PlugHead) || !shouldTrigger) return;
        shouldTrigger = false;
        CollectiblesCounter.AddGems(1);
        if (fxSettings is not null) FXManager.PlayFX(fxSettings, Transform.Position, Quaternion.Identity, null);
        VibrationManager.Vibrate(HapticType.LightImpact);
        SceneObject.Destroy(SceneObject);
    }
}
