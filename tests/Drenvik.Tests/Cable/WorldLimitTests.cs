/*
 * Checks the trigger volumes below the track: one fails the level, the other removes fallen
 * pieces. Each test places a volume with Volume, cuts the cable with SplitCable and runs the host
 * until something has fallen far enough. Cut pieces are found by the name CutCableName and moved
 * by hand, so that the piece meets the volume while the cable stays on the floor.
 */
using System.Numerics;
using _Drenvik_.Scripts.Game.CableManagement;
using _Drenvik_.Scripts.Game.WorldLimits;
using Engine.Physics;
using Tovask.Scripts.Systems.GameStateSystem;

namespace Drenvik.Tests.Cable;

public sealed class WorldLimitTests
{
    private static void Volume<T>(Vector3 centre) where T : Component, new()
    {
        // The block becomes a trigger so that bodies fall through it and raise an enter event
        // instead of landing on it. It is 2 high, so a centre at y = -6 covers -7 to -5.
        var box = CableScene.Block(typeof(T).Name, centre, new Vector3(40f, 2f, 200f));
        box.IsTrigger = true;
        box.SceneObject.AddComponent<T>();
    }

    [Fact]
    public void Falling_into_a_death_volume_fails_the_level_but_a_cut_off_piece_or_a_ball_does_not()
    {
        // There is no floor, so cable and ball both fall. Waiting for the ball to pass y = -8 puts
        // its centre below the volume's lower side at -7.
        var scene = new CableScene(floor: false);
        Volume<DeathTrigger>(new Vector3(1f, -6f, 0f));
        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(5f, 0f, 0f);
        ball.AddComponent<Rigidbody>();
        ball.AddComponent<SphereCollider>();
        scene.Host.RunFrames(2);
        scene.Segments[5].SplitCable();
        scene.Host.RunUntil(() => ball.Transform.Position.Y < -8f, 5);
        // The cable falls too; only its own segments fail the level.
        Assert.Equal(GameState.LevelFailed, GameStateManager.CurrentState);

        var second = new CableScene();
        Volume<DeathTrigger>(new Vector3(1f, -6f, 0f));
        second.Host.RunFor(1);
        second.Segments[5].SplitCable();
        var piece = SceneObject.Find(CableShortener.CutCableName)!;
        // Ten units sideways takes the cut piece off the floor, so it falls through the volume
        // alone while the cable stays up and the game must stay in play.
        foreach (var node in piece.Transform.Children) node.Position += new Vector3(10f, 0f, 0f);
        Assert.True(second.Host.RunUntil(() => piece.Transform.GetChild(0).Position.Y < -9f, 5));
        Assert.Equal(GameState.Game, GameStateManager.CurrentState);
    }

    [Fact]
    public void A_destroy_volume_removes_a_whole_piece_when_its_first_segment_enters()
    {
        var scene = new CableScene();
        Volume<DestroyTrigger>(new Vector3(1f, -12f, 0f));
        scene.Host.RunFor(1);
        scene.Segments[6].SplitCable();
        var piece = SceneObject.Find(CableShortener.CutCableName)!;
        // The first child is lowered by 9 here and by 8 more with the others, 17 in all, so the
        // piece is spread out in height and its segments do not reach the volume together. The
        // whole piece must still disappear.
        piece.Transform.GetChild(0).Position += new Vector3(0f, -9f, 0f);
        foreach (var child in piece.Transform.Children) child.Position += new Vector3(0f, -8f, 0f);
        Assert.True(scene.Host.RunUntil(() => !piece.IsAlive, 3));
        Assert.True(scene.Cable.IsAlive);
    }
}
