/*
 * Checks how the cable grows: a request sends a bulge down the spline from head to tail, and a new
 * segment is added when it arrives. WatchBulge steps the scene frame by frame and records the
 * route of the widest point, which the tests compare with the segment count. Segments, spline
 * points and the length counter must agree once growth is over, and the single bulb must sit on
 * the last segment.
 */
using System.Numerics;
using _Drenvik_.Scripts.Game.CableManagement;
using _Drenvik_.Scripts.Game.Collectibles;

namespace Drenvik.Tests.Cable;

public sealed class LengtheningTests
{
    /// <summary>Which control point is swollen most each frame (−1 while none is above the resting size).</summary>
    private static List<int> WatchBulge(CableScene scene, Func<bool> until, int maxFrames = 400)
    {
        var visits = new List<int>();
        // The condition is tested before each frame, and the limit of 400 frames is 8 seconds, so
        // growth that never comes ends in a failed assertion and not a hang.
        for (int f = 0; f < maxFrames && !until(); f++)
        {
            scene.Host.RunFrame();
            var spline = scene.Cable.Spline;
            int widest = -1;
            float size = CableLengthener.RestingSize + 0.01f;
            // The threshold rises to each wider point found, so the last one stored is the widest,
            // and on a tie the lower index stays.
            for (int i = 0; i < spline.PointCount; i++)
                if (spline.GetPointSize(i) > size) { size = spline.GetPointSize(i); widest = i; }
            // Only changes are stored: a bulge that stays on point 3 for five frames gives one
            // entry. Frames without a bulge add nothing.
            if (widest >= 0 && (visits.Count == 0 || visits[^1] != widest)) visits.Add(widest);
        }
        return visits;
    }

    [Fact]
    public void Eating_one_food_bulges_down_points_one_to_nine_then_adds_an_eleventh_segment_that_swells_in()
    {
        var scene = new CableScene().Settle();
        var oldTail = scene.Segments[^1];
        // Taken before the growth, since the new segment's place is measured from the old tail's.
        var tailLocal = oldTail.Transform.LocalPosition;
        var bulb = scene.Cable.Bulb!;
        scene.Cable.LengthenByOneSegment();

        var visits = WatchBulge(scene, () => scene.Cable.SegmentsCount == 11);
        Assert.Equal(Enumerable.Range(1, 9), visits);
        Assert.Equal(11, scene.Cable.SegmentsCount);
        Assert.Equal(11, CollectiblesCounter.CableLength);
        Assert.Equal(11, scene.Cable.Spline.PointCount);

        var added = scene.Segments[^1];
        Assert.Equal(tailLocal.Z - 1.2f, added.Transform.LocalPosition.Z, 2);
        // The tail has its own drag, so the value passes to the new segment and the old tail takes
        // the inner one.
        Assert.Equal(CableSegment.TailDrag, added.RigidBody.Drag);
        Assert.Equal(CableSegment.InnerDrag, oldTail.RigidBody.Drag);
        Assert.Same(added.RigidBody, oldTail.SceneObject.GetComponent<Engine.Physics.ConfigurableJoint>()!.ConnectedBody);
        Assert.Same(added.Transform, bulb.Transform.Parent);
        Assert.Single(added.SceneObject.GetComponentsInChildren<Bulb>());

        // The new point starts small, is still growing after 0.2 s and has exactly the resting
        // size by 0.4 s.
        float first = scene.Cable.Spline.GetPointSize(10);
        Assert.True(first < 0.3f, $"the new point started at {first}");
        scene.Host.RunFor(0.2);
        Assert.InRange(scene.Cable.Spline.GetPointSize(10), first, CableLengthener.RestingSize - 0.01f);
        scene.Host.RunFor(0.2);
        Assert.Equal(CableLengthener.RestingSize, scene.Cable.Spline.GetPointSize(10));
        scene.Host.RunFor(0.8);
        // The bulb changes parent at once but needs time to slide to the centre of its new
        // segment.
        Assert.Equal(Vector3.Zero, bulb.Transform.LocalPosition);
    }

    /// <summary>
    /// The cable starts with 10 segments and a maximum of 10, so there is no room for one more.
    /// </summary>
    [Fact]
    public void A_request_at_the_maximum_is_refused_without_a_bulge()
    {
        var scene = new CableScene(maximumLength: 10).Settle();
        scene.Cable.LengthenByOneSegment();
        var visits = WatchBulge(scene, () => false, maxFrames: 60);
        Assert.Empty(visits);
        Assert.Equal(10, scene.Cable.SegmentsCount);
    }

    [Fact]
    public void Two_foods_a_tenth_of_a_second_apart_add_two_segments_one_after_the_other()
    {
        var scene = new CableScene().Settle();
        scene.Cable.LengthenByOneSegment();
        scene.Host.RunFor(0.1);
        scene.Cable.LengthenByOneSegment();
        Assert.True(scene.Host.RunUntil(() => scene.Cable.SegmentsCount == 11, 3));
        int frames = 0;
        while (scene.Cable.SegmentsCount == 11 && frames++ < 100) scene.Host.RunFrame();
        // The requests are 0.1 s apart, which is 5 frames, so the second segment should follow the
        // first by about that much and not arrive with it.
        Assert.InRange(frames, 5, 12);
        scene.Host.RunFor(1);
        Assert.Equal(12, scene.Cable.SegmentsCount);
        Assert.Equal(12, scene.Cable.Spline.PointCount);
        Assert.Equal(12, CollectiblesCounter.CableLength);
        Assert.Single(scene.Cable.SceneObject.GetComponentsInChildren<Bulb>());
        for (int i = 1; i < 12; i++)
            Assert.InRange(Vector3.Distance(scene.Segments[i].Transform.Position, scene.Segments[i - 1].Transform.Position), 1.15f, 1.25f);
    }

    /// <summary>
    /// The first case asks for 14 with a maximum of 12 and still gets 14, so the maximum does not
    /// limit the initial length.
    /// </summary>
    [Theory]
    [InlineData(14, 10)]
    [InlineData(6, 10)]
    public void The_template_is_trimmed_or_grown_to_the_initial_length_with_the_bulb_on_the_tail(int initial, int template)
    {
        var scene = new CableScene(initialLength: initial, maximumLength: 12);
        Assert.Equal(template, CableTemplatesCount());
        scene.Host.RunFor(3);
        Assert.Equal(initial, scene.Cable.SegmentsCount);
        Assert.Equal(initial, scene.Cable.Spline.PointCount);
        Assert.Same(scene.Segments[^1].Transform, scene.Cable.Bulb!.Transform.Parent);
        Assert.Single(scene.Cable.SceneObject.GetComponentsInChildren<Bulb>());
    }

    private static int CableTemplatesCount() => _Drenvik_.Content.CableTemplates.TemplateSegments;

    [Fact]
    public void Eating_animation_repeats_a_bulge_every_fifth_of_a_second()
    {
        var scene = new CableScene().Settle();
        scene.Cable.ShowEatingAnimation();
        var visits = WatchBulge(scene, () => false, maxFrames: 150);
        // Point 1 is stored again only after another point was the widest, so each entry marks a
        // new bulge setting out.
        int starts = visits.Count(v => v == 1);
        Assert.InRange(starts, 3, 4);
        Assert.Equal(10, scene.Cable.SegmentsCount);
    }
}
