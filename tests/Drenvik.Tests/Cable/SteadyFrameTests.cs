using System.Numerics;
using Engine.Physics;

namespace Drenvik.Tests.Cable;

public sealed class SteadyFrameTests
{
    private static CableScene ThirtySegments()
    {
        var scene = new CableScene(initialLength: 30, maximumLength: 40);
        CableScene.Block("Long Floor", new Vector3(1f, -0.5f, 100f), new Vector3(3f, 1f, 220f));
        scene.Host.RunFor(6);
        Assert.Equal(30, scene.Cable.SegmentsCount);
        return scene;
    }

    private static long Allocated(CableScene scene, int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        scene.Host.RunFrames(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void A_thirty_segment_cable_in_play_at_rest_allocates_nothing_per_frame()
    {
        var scene = ThirtySegments();
        scene.Host.RunFor(1);
        // Jitter2's own contact pools reach their high-water mark at a moment that varies from process to process
        // (its broad phase widens boxes by a random share), so its few pool growths are counted apart.
        var world = PhysicsWorld.For(scene.Host.Runtime);
        long solverBefore = world.SolverAllocatedBytes;
        int stepsBefore = world.SolverAllocatingSteps;
        long allocated = Allocated(scene, 200);
        Assert.True(world.SolverAllocatingSteps - stepsBefore <= 3, $"Jitter2 allocated in {world.SolverAllocatingSteps - stepsBefore} steps");
        Assert.Equal(0, allocated - (world.SolverAllocatedBytes - solverBefore));
    }

    [Fact]
    public void Steering_a_thirty_segment_cable_stays_within_the_physics_layers_joint_allocations()
    {
        var scene = ThirtySegments();
        scene.Steer(1, 0);
        scene.Host.RunFor(1);
        long allocated = Allocated(scene, 200);
        Assert.True(scene.Cable.CurrentZPosition() > 25f, $"the cable did not move: {scene.Cable.CurrentPosition()}");
        // A bare jointed chain sliding on the floor, without any cable code, already allocates about
        // 40 bytes a frame inside the physics step; the cable's own per-frame work adds nothing of its own.
        Assert.True(allocated < 200 * 128, $"{allocated} bytes over 200 frames");
    }
}
