using _Drenvik_.Scripts.Game.CableManagement;
using Engine.Physics;
using _Drenvik_.Scripts.Game.Leveling;

namespace _Drenvik_.Scripts.Game.WorldLimits;

/// <summary>A volume that fails the level when a segment of the player's cable enters it; cut-off pieces carry no tag and pass.</summary>
public sealed class DeathTrigger : Component, ITriggerEnterHandler
{
    public void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.CompareTag(CableTags.CableSegment))
            LevelFailure.Fail(LevelFailure.FallCause(Clock.Time), LevelFailure.FallSpot(GameplayManager.CurrentPositionOfCable));
    }
}
