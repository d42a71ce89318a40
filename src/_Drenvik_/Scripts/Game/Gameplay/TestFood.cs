/*
 * When the plug head enters the trigger, the cable found two levels above it grows, the food
 * counter rises and the object destroys itself.
 */
using _Drenvik_.Scripts.Game.CableManagement;
using _Drenvik_.Scripts.Game.Collectibles;
using Engine.Physics;
using Packages.Haptics;
using Tovask.Scripts.Systems.VibrationSystem;

namespace _Drenvik_.Scripts.Game.Gameplay;

/// <summary>A stand-in food item: the plug eats it and the cable grows by one segment.</summary>
public sealed class TestFood : Component, ITriggerEnterHandler
{
    private bool eaten;

    public void OnTriggerEnter(Collider other)
    {
        if (eaten || !other.SceneObject.CompareTag(CableTags.PlugHead)) return;
        var cable = other.Transform.Parent?.Parent?.SceneObject.GetComponent<Cable>();
        if (cable is null) return;
        // Set only after a cable is found, so a failed lookup leaves the food edible; later
        // entries return early.
        eaten = true;
        cable.LengthenByOneSegment();
        CollectiblesCounter.AddFood(1);
        VibrationManager.Vibrate(HapticType.MediumImpact);
        SceneObject.Destroy(SceneObject);
    }
}
