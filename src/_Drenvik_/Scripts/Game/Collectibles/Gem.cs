using Engine.Content;
using Engine.Physics;
using Packages.Haptics;

namespace _Drenvik_.Scripts.Game.Collectibles;

/// <summary>A gem on the track: the plug picks it up for one gem of the level's count.</summary>
public sealed class Gem : Behaviour, ITriggerEnterHandler
{
    /// <summary>The pick-up effect; may be absent.</summary>
    [Designer] public DataAsset? fxSettings;

    private bool shouldTrigger = true;

    public bool ShouldTrigger => shouldTrigger;

    public void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag(Food.PlugHeadTag) || !shouldTrigger) return;
        shouldTrigger = false;
        LevelFeedback.AddGems(1);
        if (fxSettings is not null) LevelFeedback.PlayFX(fxSettings, Transform.Position);
        LevelFeedback.Vibrate(HapticType.LightImpact);
        SceneObject.Destroy(SceneObject);
    }
}
