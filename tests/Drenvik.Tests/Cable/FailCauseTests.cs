using System.Numerics;
using _Drenvik_.Scripts.Game.CableManagement;
using _Drenvik_.Scripts.Game.Obstacles;
using _Drenvik_.Scripts.Game.WorldLimits;
using Drenvik.Tests.LevelObjects;
using Engine.Physics;
using Tovask.Scripts.Systems.GameStateSystem;

namespace Drenvik.Tests.Cable;

/// <summary>Each way of losing a level is told apart, with the spot it happened at.</summary>
public sealed class FailCauseTests
{
    public enum Loss { CutNearThePlug, CutOfAShortCable, Fall, FallRightAfterAHammerHit, FallLongAfterAHammerHit, TailSlidOffUnderTheHead }

    [Theory]
    [InlineData(Loss.CutNearThePlug, 12, FailCause.Cut)]
    [InlineData(Loss.CutOfAShortCable, 3, FailCause.TooShort)]
    [InlineData(Loss.Fall, 8, FailCause.Fell)]
    [InlineData(Loss.FallRightAfterAHammerHit, 8, FailCause.KnockedOff)]
    [InlineData(Loss.FallLongAfterAHammerHit, 8, FailCause.Fell)]
    [InlineData(Loss.TailSlidOffUnderTheHead, 8, FailCause.TailFell)]
    public void The_cause_and_the_spot_of_a_loss_are_kept(Loss loss, int length, FailCause expected)
    {
        using var kit = new LevelObjectKit(cableLength: length);
        var blade = new SceneObject("Blade").AddComponent<SharpObstacle>();
        var hammerObject = new SceneObject("Hammer");
        hammerObject.AddComponent<Rigidbody>().IsKinematic = true;
        var hammer = hammerObject.AddComponent<Hammer>();
        var death = new SceneObject("Death").AddComponent<DeathTrigger>();
        var segment = kit.Cable.CableSegments[1];
        var spot = segment.Transform.Position;
        switch (loss)
        {
            case Loss.CutNearThePlug or Loss.CutOfAShortCable:
                blade.OnTouched(segment.SceneObject);
                break;
            case Loss.FallRightAfterAHammerHit or Loss.FallLongAfterAHammerHit:
                hammer.OnTouched(segment.SceneObject);
                kit.Host.RunFor(loss == Loss.FallRightAfterAHammerHit ? 2.5 : LevelFailure.KnockedOffSeconds + 0.5);
                goto case Loss.Fall;
            case Loss.TailSlidOffUnderTheHead:
                // The head held up (a moving socket carrying it over a gap) while a segment near the tail falls in.
                var tail = kit.Cable.CableSegments[^2];
                spot = tail.Transform.Position;
                _Drenvik_.Scripts.Game.Leveling.GameplayManager.CurrentPositionOfCable = spot + new Vector3(0f, 3f, 6f);
                death.OnTriggerEnter(tail.GetComponent<Collider>()!);
                // Marked where the tail went over, level with the track.
                Assert.InRange(LevelFailure.Where!.Value.Z, spot.Z - 0.01f, spot.Z + 0.01f);
                spot = LevelFailure.Where.Value;
                break;
            case Loss.Fall:
                // Marked where the head last touched the track, not down where it fell to.
                spot = kit.Cable.CurrentPosition();
                _Drenvik_.Scripts.Game.Leveling.GameplayManager.CurrentPositionOfCable = spot + new Vector3(0f, -20f, 0f);
                death.OnTriggerEnter(segment.GetComponent<Collider>()!);
                break;
        }
        Assert.Equal(GameState.LevelFailed, GameStateManager.CurrentState);
        Assert.Equal(expected, LevelFailure.Cause);
        Assert.True(Vector3.Distance(spot, LevelFailure.Where!.Value) < 0.01f, $"marked at {LevelFailure.Where}, happened at {spot}");

        // What comes after the loss (the rest of the cable falling) does not change its cause.
        death.OnTriggerEnter(kit.Cable.CableSegments[0].GetComponent<Collider>()!);
        Assert.Equal(expected, LevelFailure.Cause);
    }

    [Theory]
    // Segment that fell, its height, the head's height, whether the head lay safe (on the track, or carried).
    [InlineData(6, -5f, 0.4f, true, FailCause.TailFell)]   // the tail slid off under a head at rest: the tail's doing
    [InlineData(6, -5f, 0.4f, false, FailCause.Fell)]      // a head diving into a gap drags its middle in first
    [InlineData(1, -5f, 0.4f, true, FailCause.Fell)]       // the segment behind the head is the head's own fall
    [InlineData(6, -0.2f, 0.4f, true, FailCause.Fell)]     // head and tail went down together
    public void A_fall_is_the_tails_only_while_the_head_is_safe_and_well_above_it(int index, float fallenY, float headY, bool headSafe, FailCause expected)
    {
        LevelFailure.ResetForNewProcess();
        Assert.Equal(expected, LevelFailure.FallCause(100, index, fallenY, headY, headSafe));
        LevelFailure.NoteKnock(99);
        Assert.Equal(FailCause.KnockedOff, LevelFailure.FallCause(100, index, fallenY, headY, headSafe));
        LevelFailure.ResetForNewProcess();
    }

    [Fact]
    public void A_cut_the_cable_survives_fails_nothing_and_a_new_level_forgets_the_last_loss()
    {
        using var kit = new LevelObjectKit(cableLength: 12);
        new SceneObject("Blade").AddComponent<SharpObstacle>().OnTouched(kit.Cable.CableSegments[6].SceneObject);
        Assert.Equal(GameState.Game, GameStateManager.CurrentState);
        Assert.Equal(FailCause.None, LevelFailure.Cause);

        LevelFailure.Fail(FailCause.Fell, Vector3.Zero);
        LevelFailure.Reset();
        Assert.Equal(FailCause.None, LevelFailure.Cause);
        Assert.Null(LevelFailure.Where);
    }
}
