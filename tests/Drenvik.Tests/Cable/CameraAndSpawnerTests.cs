/*
 * Checks the camera that trails the cable and the spawner that swaps the cable for a new one. The
 * camera's goal is the head position plus its offset, scaled by a factor that depends on the
 * segment count, and it closes part of the distance each frame at a different rate per axis.
 * Publishing CableSkinChanged makes the spawner replace its cable, after which the camera and
 * joystick must point at the new one.
 */
using System.Numerics;
using _Drenvik_.Scripts.Game.CableManagement;
using _Drenvik_.Scripts.Game.Collectibles;
using _Drenvik_.Scripts.Game.Leveling;
using _Drenvik_.Scripts.Game.Skins;
using Engine.Rendering;
using Tovask.Scripts.Systems.GameStateSystem;
using Tovask.Scripts.Systems.PubSubSystem;
using CableRoot = _Drenvik_.Scripts.Game.CableManagement.Cable;

namespace Drenvik.Tests.Cable;

public sealed class CameraAndSpawnerTests
{
    /// <summary>
    /// The cases fit a factor of 0.75 up to 13 segments, then 0.05 more per segment up to 1.2 at
    /// 22: for 18 segments, 0.75 + 5 × 0.05 = 1.
    /// </summary>
    [Theory]
    [InlineData(10, 0.75f)] [InlineData(13, 0.75f)] [InlineData(18, 1f)] [InlineData(22, 1.2f)] [InlineData(27, 1.2f)]
    public void Camera_distance_grows_with_the_cable(int segments, float factor) =>
        Assert.Equal(factor, CameraController.LengthFactor(segments), 4);

    private static CameraController Camera(CableScene scene, Vector3 offset)
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        var controller = cam.AddComponent<CameraController>();
        controller.Offset = offset;
        controller.SetCableTarget(scene.Cable);
        return controller;
    }

    [Fact]
    public void Camera_follows_forward_fastest_and_height_slowest_and_a_long_frame_snaps_only_z()
    {
        var scene = new CableScene().Settle();
        var camera = Camera(scene, new Vector3(-20f, 8f, 4f));
        var head = scene.Cable.FirstSegmentTransform.Position;
        // A cable of 10 segments has the factor 0.75.
        var goal = head + 0.75f * camera.Offset;
        scene.Host.RunFrame();
        var p = camera.Transform.Position;
        // One frame of 0.02 s from the origin: factors 0.02, 0.014 and 0.008.
        Assert.Equal(goal.Z * 0.02f, p.Z, 3);
        Assert.Equal(goal.X * 0.014f, p.X, 3);
        Assert.Equal(goal.Y * 0.008f, p.Y, 3);

        camera.SmoothMultiplier = 3.5f;
        // A frame longer than the engine's maximum is cut to 0.333 s, which is more than 1 / 3.5.
        scene.Host.RunFrame(1.0);
        var q = camera.Transform.Position;
        var head2 = scene.Cable.FirstSegmentTransform.Position;
        Assert.Equal(head2.Z + 0.75f * camera.Offset.Z, q.Z, 3);
        // The step is 0.333 × 3.5 ≈ 1.17 for z, which is past 1 and lands on the goal. For x it is
        // 0.7 of that, about 0.82, so roughly 2.5 of the 14 units remain.
        Assert.True(MathF.Abs(q.X - (head2.X + 0.75f * camera.Offset.X)) > 1f);

        GameStateManager.CurrentState = GameState.LevelFailed;
        scene.Host.RunFrames(10);
        // Once the level has failed the camera stands still, so the position must match exactly.
        Assert.Equal(q, camera.Transform.Position);
    }

    [Fact]
    public void A_new_skin_replaces_the_cable_at_the_spawner_and_the_camera_and_joystick_follow_it()
    {
        var scene = new CableScene(state: GameState.Menu);
        // The managers' holder and the message system are set up before the spawner is added and
        // the message published.
        Tovask.Scripts.Systems.TovaskCore.CreateManagersBehavioursHolder();
        PubSubManager.Initialize();
        var camera = Camera(scene, new Vector3(-20f, 8f, 4f));
        var spawnerObject = new SceneObject("Spawner");
        spawnerObject.Transform.Position = new Vector3(1f, 0.39f, 2f);
        var spawner = spawnerObject.AddComponent<CableSpawner>();
        spawner.Joystick = scene.Joystick;
        var first = spawner.CurrentCable!;
        scene.Host.RunFor(1);
        var cameraBefore = camera.Transform.Position;
        GameplayManager.StartZPosition = 99f;

        PubSubManager.Publish(new CableSkinChanged());
        // Read with no frame in between, so the swap has to finish inside Publish, including the
        // end of the old cable.
        var second = spawner.CurrentCable!;
        Assert.NotSame(first, second);
        Assert.False(first.IsAlive);
        var cable = second.GetComponent<CableRoot>()!;
        Assert.Same(cable, camera.Cable);
        Assert.Same(cable.FirstSegmentTransform, camera.Target);
        Assert.Same(scene.Joystick, second.GetComponent<CableController>()!.Joystick);
        Assert.Equal(10, CollectiblesCounter.CableLength);
        scene.Host.RunFrame();
        // The new head appears back at the spawner, and the camera must glide there rather than
        // snap.
        Assert.True(Vector3.Distance(cameraBefore, camera.Transform.Position) < 0.5f, "the camera jumped");
        Assert.Equal(2f, cable.CurrentZPosition(), 1);
        Assert.Equal(0f, GameplayManager.CurrentPercentInLevelAtZPosition());
    }
}
