/*
 * Plays a run of the real game through pointer input alone, to show that the level can be passed
 * and that a run repeats exactly. Drive starts the game on a data folder of its own, waits for the
 * level, holds one drag for the given time and condenses the end state into an Outcome. The test
 * checks the first Outcome against the level's layout and then requires a second run to equal it.
 */
using Drenvik.Tests.Support;
using System.Numerics;
using _Drenvik_;
using _Drenvik_.Scripts.Game.CableManagement;
using _Drenvik_.Scripts.Game.Collectibles;
using _Drenvik_.Scripts.Game.Leveling;
using Engine.Hosting;
using Tovask.Scripts.Systems;
using Tovask.Scripts.Systems.GameStateSystem;

namespace Drenvik.Tests.Cable;

/// <summary>The shipped test level played headless with a scripted drag on the joystick.</summary>
public sealed class TestTrackDriveTests
{
    /// <summary>
    /// Being a record, it compares by value field by field, floats included, so comparing two runs
    /// allows no tolerance.
    /// </summary>
    private sealed record Outcome(Vector3 Head, int Segments, int Food, GameState State, float FarthestZ);

    private static Outcome Drive(Vector2 aim, double seconds)
    {
        // Static state such as the food count outlives a host in the same process, so the second
        // run would otherwise start from what the first one left.
        GameStatics.Reset();
        var dir = Path.Combine(Path.GetTempPath(), "drenvik-drive-" + Guid.NewGuid().ToString("N"));
        try
        {
            var host = new HeadlessHost(new DrenvikGame(), new HostContext { DataDirectory = dir, ContentDirectory = AppPaths.DefaultContentDirectory(), Headless = true });
            host.RunFrames(30);
            Assert.Equal(1, host.Runtime.Scenes.ActiveSceneIndex);
            var cable = SceneObject.FindObjectOfType<CableSpawner>()!.CurrentCable!.GetComponent<_Drenvik_.Scripts.Game.CableManagement.Cable>()!;
            host.RunFor(1);
            var centre = new Vector2(host.Screen.Width * 0.5f, host.Screen.Height * 0.6f);
            // The drag length scales with the smaller of the two screen ratios to 1080 x 1920: a
            // 540 x 960 screen gives 150 * 0.5 = 75 pixels.
            float radius = 150f * MathF.Min(host.Screen.Width / 1080f, host.Screen.Height / 1920f);
            // A frame runs between press and move so that the press is taken in at the centre
            // before the pointer leaves it. The move negates Y because an upward aim is a smaller
            // screen coordinate.
            host.PointerDown(centre);
            host.RunFrame();
            host.PointerMove(centre + new Vector2(aim.X, -aim.Y) * radius);
            float farthest = float.MinValue;
            for (double t = 0; t < seconds && cable.IsAlive; t += host.FrameTime)
            {
                // The cable can be destroyed during this frame, so it is checked again before its
                // position is read. The loop condition alone only covers the state before the
                // frame.
                host.RunFrame();
                if (cable.IsAlive) farthest = MathF.Max(farthest, cable.CurrentZPosition());
            }
            return new Outcome(cable.IsAlive ? cable.CurrentPosition() : Vector3.Zero, cable.IsAlive ? cable.SegmentsCount : 0,
                CollectiblesCounter.FoodCount, GameStateManager.CurrentState, farthest);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_drag_right_and_a_little_up_eats_the_food_climbs_the_step_and_crosses_the_gap_the_same_way_every_time()
    {
        var first = Drive(new Vector2(1f, 0.35f), 9);
        Assert.Equal(GameState.Game, first.State);
        Assert.Equal(3, first.Food);
        Assert.Equal(13, first.Segments);
        // The far side starts at z = 43 with its top at y = 0.8.
        Assert.True(first.Head.Z > 46f, $"the head only reached {first.Head}");
        Assert.True(first.Head.Y > 0.9f, $"the head is below the far side: {first.Head}");

        var second = Drive(new Vector2(1f, 0.35f), 9);
        Assert.Equal(first, second);
    }
}
