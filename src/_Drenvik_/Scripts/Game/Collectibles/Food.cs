using System.Collections;
using System.Numerics;
using _Drenvik_.Scripts.Game.CableManagement;
using _Drenvik_.Scripts.Game.Leveling;
using Engine.Physics;
using Engine.Rendering;
using Packages.Haptics;
using Packages.Tweening;
using Tovask.Scripts.Systems.FXSystem;
using Tovask.Scripts.Systems.VibrationSystem;
using Tovask.Scripts.Systems.AudioSystem;
using _Drenvik_.Content;
using Engine.Content;

namespace _Drenvik_.Scripts.Game.Collectibles;

/// <summary>Food on the track: lights up when the cable's head comes near; eaten by the plug, it grows the cable by one segment.</summary>
public sealed class Food : Behaviour, IFixedUpdate, ITriggerEnterHandler
{
    [Designer] public SceneObject? lightEffect;
    [Designer, ContentRange(0, 1000)] public float distanceToTurnOn;
    [Designer] public Material? glossyBulbMaterial;
    /// <summary>The pop where the food is swallowed; may be absent.</summary>
    [Designer] public FXSettings? eatenFx;

    private bool canTrigger = true;
    private MeshRenderer? renderer;
    private readonly List<Collider> ownColliders = new();

    public bool CanTrigger => canTrigger;

    public bool IsLit => lightEffect is not null && lightEffect.ActiveSelf;

    protected override void Awake() => renderer = GetComponent<MeshRenderer>();

    public void FixedUpdate()
    {
        float d = Vector3.Distance(GameplayManager.CurrentPositionOfCable, Transform.Position);
        if (d < distanceToTurnOn && lightEffect is not null && !lightEffect.ActiveSelf)
        {
            ChangeLightMaterial();
            TurnOnLightEffects();
        }
    }

    public void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag(CableTags.PlugHead) || !canTrigger) return;
        canTrigger = false;
        CollectiblesCounter.AddFood(1);
        other.Transform.Parent?.Parent?.SceneObject.GetComponent<Cable>()?.LengthenByOneSegment();
        // The food shrinks to nothing on its way into the plug; a shape of size zero has no place in the physics world.
        SceneObject.GetComponents(ownColliders);
        foreach (var c in ownColliders) c.Enabled = false;
        AnimateTowards(other.Transform.Position);
        if (eatenFx is not null) FXManager.PlayFX(eatenFx, Transform.Position, Quaternion.Identity, null);
        AudioManager.PlaySfx(GameSounds.FoodEaten, 1f);
        VibrationManager.Vibrate(HapticType.LightImpact);
        StartRoutine(DestroyAfter(0.3f));
    }

    /// <summary>Flies into the plug and shrinks away as it is swallowed.</summary>
    public void AnimateTowards(Vector3 position)
    {
        Transform.TweenMove(position, 0.15f);
        Transform.TweenScale(Vector3.Zero, 0.1f);
    }

    public void ChangeLightMaterial()
    {
        if (renderer is null || glossyBulbMaterial is null || renderer.MaterialCount == 0) return;
        // The shared slot: no per-renderer copies (and no garbage) as the cable comes near.
        renderer.SharedMaterial = glossyBulbMaterial;
    }

    public void TurnOnLightEffects() => lightEffect?.SetActive(true);

    private IEnumerator DestroyAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        SceneObject.Destroy(SceneObject);
    }
}
