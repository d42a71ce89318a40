/*
 * Checks steering from the pure index rules up to motion over whole seconds. The two count rules,
 * FrontWindow and LimitIndex, are tested alone; the other tests build a CableScene, in most cases
 * let it Settle on the floor, set the stick with Steer and advance the host. The order matters:
 * the stick is set before the frames that should react to it, and starting values are taken just
 * before the step being measured. Gravity, recorded cable position and progress are read from
 * static members, not from the scene.
 */
using System.Numerics;
using _Drenvik_.Scripts.Game.CableManagement;
using _Drenvik_.Scripts.Game.Leveling;
using Tovask.Scripts.Systems.GameStateSystem;
using PhysicsSettings = Engine.Physics.Physics;

namespace Drenvik.Tests.Cable;

public sealed class SteeringTests
{
    /// <summary>
    /// Each row equals the whole part of 0.8 * segments, plus one. Six segments give 4.8, so 4 + 1
    /// = 5; ten give exactly 8, so 9, where plain rounding up would stop at 8.
    /// </summary>
    [Theory]
    [InlineData(1, 1)] [InlineData(4, 4)] [InlineData(5, 5)] [InlineData(6, 5)] [InlineData(9, 8)] [InlineData(10, 9)]
    [InlineData(11, 9)] [InlineData(15, 13)] [InlineData(20, 17)] [InlineData(25, 21)] [InlineData(30, 25)]
    public void Front_window_of_eighty_percent_loses_one_segment_less_at_multiples_of_five(int segments, int window) =>
        Assert.Equal(window, _Drenvik_.Scripts.Game.CableManagement.Cable.FrontWindow(segments, 0.8f));

    /// <summary>
    /// Each row is 70 percent of the count rounded up: 4 gives 2.8 and so 3, 10 gives exactly 7. A
    /// single segment gives 0.7 and so 1, which keeps the head movable.
    /// </summary>
    [Theory]
    [InlineData(3, 3)] [InlineData(4, 3)] [InlineData(10, 7)] [InlineData(20, 14)] [InlineData(30, 21)] [InlineData(1, 1)]
    public void Rear_thirty_percent_is_never_pulled(int segments, int limit) => Assert.Equal(limit, CableController.LimitIndex(segments));

    /// <summary>
    /// With the full window all ten segments touch the floor. A share of 0.8 gives a window of nine
    /// for ten segments, so the last one is left out although it touches too.
    /// </summary>
    [Fact]
    public void Ground_in_the_front_window_only_counts()
    {
        var scene = new CableScene().Settle();
        Assert.True(scene.Cable.HasContactWithGround(0.8f));
        Assert.Equal(9, scene.Cable.SegmentsInContactWithGround(0.8f));
        Assert.Equal(10, scene.Cable.SegmentsInContactWithGround(1f));
    }

    /// <summary>
    /// Isolates one push by calling ApplyMovementForces directly between two velocity readings. The
    /// frame run after Steer lets the game take in the stick first, and the readings start after
    /// it, so that frame's own push and physics do not enter the differences.
    /// </summary>
    [Fact]
    public void Full_right_push_gives_head_and_grounded_followers_their_velocity_changes_and_clamps_the_front()
    {
        var scene = new CableScene().Settle();
        scene.Steer(1, 0);
        scene.Host.RunFrame();
        var before = scene.Segments.Select(s => s.RigidBody.Velocity).ToArray();
        // The expected velocity changes below belong to a step of 0.02 seconds, so the step length
        // is pinned before they are compared.
        Assert.Equal(0.02f, Clock.DeltaTime, 5);
        scene.Controller.ApplyMovementForces();

        // The head is checked along Z, the direction of a right push, but the followers by length
        // alone, which leaves their direction open.
        Assert.Equal(1.2f, scene.Segments[0].RigidBody.Velocity.Z - before[0].Z, 3);
        Assert.Equal(0.48f, (scene.Segments[1].RigidBody.Velocity - before[1]).Length(), 3);
        // The second segment gains 0.48, which is 0.4 of the head's 1.2, and segments 2 to 6 gain
        // 0.36, which is 0.3 of it.
        for (int i = 2; i <= 6; i++) Assert.Equal(0.36f, (scene.Segments[i].RigidBody.Velocity - before[i]).Length(), 3);
        // LimitIndex(10) is 7, so segments 7 to 9 are the rear that is not pulled. Their
        // velocities must be exactly equal, with no tolerance.
        for (int i = 7; i <= 9; i++) Assert.Equal(before[i], scene.Segments[i].RigidBody.Velocity);
    }

    /// <summary>
    /// With a limit of 7 the downward limit is 7 * 1.25 = 8.75: a fall of -8 is kept and one of -9
    /// is cut to -8.75. Upward and sideways the limit is a plain 7, and each axis is cut on its
    /// own, so a diagonal velocity can stay longer than 7.
    /// </summary>
    [Theory]
    [InlineData(0f, -8f, 0f, 0f, -8f, 0f)]
    [InlineData(0f, -9f, 0f, 0f, -8.75f, 0f)]
    [InlineData(9f, 9f, -9f, 7f, 7f, -7f)]
    public void Segment_clamp_is_per_axis_and_lets_falls_run_a_quarter_faster(float vx, float vy, float vz, float ex, float ey, float ez)
    {
        var scene = new CableScene(floor: false, state: GameState.Menu);
        scene.Host.RunFrame();
        var segment = scene.Segments[3];
        // Velocity is set, clamped and read with no frame in between, so gravity and joints cannot
        // change the numbers.
        segment.RigidBody.Velocity = new Vector3(vx, vy, vz);
        segment.ClampVelocity(7f);
        Assert.Equal(new Vector3(ex, ey, ez), segment.RigidBody.Velocity);
    }

    [Fact]
    public void Untouched_stick_means_heavy_gravity_no_force_and_no_progress_but_the_head_is_tracked()
    {
        var scene = new CableScene().Settle();
        GameplayManager.StartZPosition = 123f;
        // The plug's rotation is taken before the frames and compared exactly afterwards, so even
        // a slight turn without stick input fails the test.
        var plug = scene.Cable.Plug!.Transform.Rotation;
        scene.Host.RunFrames(5);
        Assert.Equal(new Vector3(0f, -30f, 0f), PhysicsSettings.Gravity);
        Assert.Equal(scene.Cable.CurrentPosition(), GameplayManager.CurrentPositionOfCable);
        Assert.Equal(0f, GameplayManager.CurrentPercentInLevelAtZPosition());
        Assert.Equal(plug, scene.Cable.Plug!.Transform.Rotation);
    }

    /// <summary>
    /// Without a floor no segment has ground contact, which is what denies steering here even
    /// though the stick is held right and up.
    /// </summary>
    [Fact]
    public void A_cable_in_the_air_cannot_be_steered_and_falls_under_heavy_gravity()
    {
        var scene = new CableScene(floor: false);
        scene.Steer(1, 1);
        scene.Host.RunFrames(3);
        Assert.False(scene.Controller.CableCanMove());
        Assert.Equal(new Vector3(0f, -30f, 0f), PhysicsSettings.Gravity);
        // Three frames of 0.02 seconds at 30 units per second squared add up to about 1.8, so a
        // fall faster than 1 needs the heavy gravity to be in force almost from the start.
        Assert.True(scene.Segments[0].RigidBody.Velocity.Y < -1f);
        Assert.Equal(0f, scene.Segments[0].RigidBody.Velocity.Z, 3);
    }

    /// <summary>
    /// The rows give the mapping from stick to world: right is +Z and up is +Y.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0f, 0f, 1f)]
    [InlineData(0, 1, 0f, 1f, 0f)]
    public void Plug_turns_smoothly_towards_the_stick(int right, int up, float x, float y, float z)
    {
        var scene = new CableScene().Settle();
        scene.Steer(right, up);
        scene.Host.RunFrame();
        var plug = scene.Cable.Plug!.Transform;
        var first = plug.Forward;
        scene.Host.RunFor(3);
        var target = new Vector3(x, y, z);
        // A dot product above 0.85 means within about 32 degrees of the target, which leaves room
        // for the cable's weight and swing.
        Assert.True(Vector3.Dot(plug.Forward, target) > 0.85f, $"plug looks along {plug.Forward}");
        // After one frame the plug must still be more than 60 degrees from straight up (a dot
        // product below 0.5), which proves the turn is spread over frames. Only the upward push is
        // checked for this.
        if (up > 0) Assert.True(Vector3.Dot(first, target) < 0.5f, "the plug turned in one step");
    }

    [Fact]
    public void Pushing_right_crawls_forward_and_pushing_up_lifts_the_head()
    {
        var scene = new CableScene().Settle();
        float z = scene.Cable.CurrentZPosition();
        scene.Steer(1, 0);
        scene.Host.RunFor(1);
        Assert.True(scene.Cable.CurrentZPosition() - z > 3f, "the cable crawled less than 3 units in a second");
        // This replaces the right push instead of adding to it, so from here the head is driven by
        // the upward stick alone.
        scene.Steer(0, 1);
        scene.Host.RunFor(0.4);
        Assert.True(scene.Cable.CurrentPosition().Y > 1f, $"head at {scene.Cable.CurrentPosition().Y}");
    }

    /// <summary>
    /// Compares positions two seconds apart instead of velocities, so a slow steady creep is caught
    /// as well as shaking. Each segment may move less than 0.01 units in that time.
    /// </summary>
    [Fact]
    public void A_cable_left_alone_comes_to_rest_without_jitter()
    {
        var scene = new CableScene().Settle(3);
        var before = scene.Segments.Select(s => s.Transform.Position).ToArray();
        scene.Host.RunFor(2);
        for (int i = 0; i < before.Length; i++)
            Assert.True(Vector3.Distance(before[i], scene.Segments[i].Transform.Position) < 0.01f, $"segment {i} crept");
    }
}
