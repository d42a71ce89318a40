using System.Numerics;
using _Drenvik_.Scripts.Game.CableManagement;
using Engine.Physics;
using _Drenvik_.Scripts.Game.Leveling;

namespace _Drenvik_.Scripts.Game.WorldLimits;

/// <summary>A volume that fails the level when a segment of the player's cable enters it; cut-off pieces carry no tag and pass.</summary>
public sealed class DeathTrigger : Component, ITriggerEnterHandler
{
    public void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag(CableTags.CableSegment)) return;
        var head = GameplayManager.CurrentPositionOfCable;
        var fallen = other.SceneObject.GetComponent<CableSegment>();
        int index = fallen?.Cable?.CableSegments.IndexOf(fallen) ?? 0;
        var at = other.Transform.Position;
        var cable = fallen?.Cable;
        bool headSafe = cable is { SegmentsCount: > 0 } && (cable.CableSegments[0].IsGrounded || cable.Plug is { IsPlugged: true });
        var cause = LevelFailure.FallCause(Clock.Time, index, at.Y, head.Y, headSafe);
        // The tail's fall is marked where it went over, level with the track the head is on.
        var spot = cause == FailCause.TailFell ? new Vector3(at.X, LevelFailure.FallSpot(head).Y, at.Z) : LevelFailure.FallSpot(head);
        LevelFailure.Fail(cause, spot);
    }
}
