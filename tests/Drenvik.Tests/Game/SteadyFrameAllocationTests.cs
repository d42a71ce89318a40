using Drenvik.Tests.Support;
using System.Numerics;
using _Drenvik_;
using _Drenvik_.Scripts.Game.CableManagement;
using _Drenvik_.Scripts.Game.Gameplay;
using _Drenvik_.Scripts.Game.Leveling;
using Engine.Hosting;
using Engine.Physics;
using Packages.AdMediation;
using Packages.AnalyticsSdk;
using Tovask.Scripts.Systems;
using Tovask.Scripts.Systems.GameStateSystem;
using CableRoot = _Drenvik_.Scripts.Game.CableManagement.Cable;

namespace Drenvik.Tests.Game;

/// <summary>
/// Whole frames of the real game (its managers, screens, advertisements, analytics, physics and tube)
/// allocate nothing once start-up is over. Start-up here is the launch, the advertisement network's
/// first loads (5 s and 10 s after launch) and the analytics' first flush (15 s). The windows span the
/// banner's refreshes (every 30 s, each sending an analytics record written to the analytics file) and,
/// with advertisements finding nothing, the retried loads every 5 s.
/// </summary>
public sealed class SteadyFrameAllocationTests : IDisposable
{
    private const double StartUpSeconds = 16;
    private const double SteeringWarmUpEnds = 21;

    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "drenvik-alloc-" + Guid.NewGuid().ToString("N"));

    public void Dispose() { try { Directory.Delete(dataDir, true); } catch (IOException) { } }

    private HeadlessHost Start(string? ads = null)
    {
        GameStatics.Reset();
        return new HeadlessHost(new DrenvikGame(), new HostContext
        {
            DataDirectory = dataDir,
            ContentDirectory = AppPaths.DefaultContentDirectory(),
            Headless = true,
            Options = ads is null ? new Dictionary<string, string>() : new Dictionary<string, string> { ["ads"] = ads },
        });
    }

    /// <summary>
    /// Bytes the frames allocated, less what Jitter2 allocated inside its own step. That is a handful of
    /// growths of its per-body contact and island sets (0 to 6 in these 1,000 steps, 112–304 B each), at
    /// moments that follow the path the cable takes. So what is bounded is that it stays rare and small:
    /// growth every step or so fails here.
    /// </summary>
    private static long OwnAllocated(HeadlessHost host, int frames)
    {
        var world = PhysicsWorld.For(host.Runtime);
        long solverBefore = world.SolverAllocatedBytes;
        int stepsBefore = world.SolverAllocatingSteps;
        long total = Allocated(host, frames);
        int steps = world.SolverAllocatingSteps - stepsBefore;
        long bytes = world.SolverAllocatedBytes - solverBefore;
        Assert.True(steps <= 12 && bytes <= 6 * 1024, $"Jitter2 allocated {bytes} B in {steps} steps");
        return total - bytes;
    }

    private static long Allocated(HeadlessHost host, int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static (int Loads, int Fills, int NoFills) AdCounts()
    {
        int loads = 0, fills = 0, noFills = 0;
        foreach (var unit in HouseAds.Instance.Units) { loads += unit.Loads; fills += unit.Fills; noFills += unit.NoFills; }
        return (loads, fills, noFills);
    }

    private long AnalyticsFileLength() => new FileInfo(Path.Combine(dataDir, AnalyticsEventLog.DefaultFileName)).Length;

    [Theory]
    [InlineData(null)]
    [InlineData("nofill")]
    public void Menu_frames_allocate_nothing_through_banner_refreshes_and_retried_loads(string? ads)
    {
        var host = Start(ads);
        host.RunFor(StartUpSeconds);
        Assert.Equal(GameState.Menu, GameStateManager.CurrentState);
        var before = AdCounts();
        long fileBefore = AnalyticsFileLength();

        // 50 s: the banner refreshes at about 33 s and 63 s.
        Assert.Equal(0, Allocated(host, 3000));

        var after = AdCounts();
        if (ads is null)
        {
            Assert.True(after.Fills - before.Fills >= 2, $"{after.Fills - before.Fills} loads filled");
            // Each filled banner load sends its record, written out at once.
            Assert.True(AnalyticsFileLength() > fileBefore, "no analytics record was written");
        }
        else
            Assert.True(after.NoFills - before.NoFills >= 10, $"{after.NoFills - before.NoFills} loads went unfilled");
    }

    [Fact]
    public void Steering_a_thirty_segment_cable_along_flat_track_allocates_nothing()
    {
        var host = Start();
        host.RunFor(2);
        ReplaceTrackWithFlatRun(host.Runtime);
        var cable = SceneObject.FindObjectOfType<CableSpawner>()!.CurrentCable!.GetComponent<CableRoot>()!;
        cable.MaximumCableLength = 40;
        cable.InitialCableLength = 30;
        cable.AdjustInitialLength();
        host.RunFor(8);
        Assert.Equal(30, cable.SegmentsCount);

        // A drag to the right of where the finger went down: forward, as a player steers.
        var centre = new Vector2(host.Screen.Width / 2f, host.Screen.Height / 2f);
        host.PointerDown(centre);
        host.RunFrame();
        host.PointerMove(centre + new Vector2(150f, 0f));
        // Jitter2's recycled arbiters and its bodies' contact sets reach their high-water marks in the first
        // seconds of steering (about 6 s here); the physics layer's own pairs are pooled as colliders join.
        host.RunFor(SteeringWarmUpEnds - host.Runtime.Time.Time);
        Assert.Equal(GameState.Game, GameStateManager.CurrentState);

        float z = cable.CurrentZPosition();
        int bannerLoads = HouseAds.Instance.Banner!.Unit.Loads;
        // Past the banner's first refresh (about 33 s).
        long allocated = OwnAllocated(host, 1200);
        Assert.True(HouseAds.Instance.Banner!.Unit.Loads > bannerLoads, "the banner did not refresh");
        Assert.True(cable.CurrentZPosition() > z + 20f, $"the cable did not move on: {z} → {cable.CurrentZPosition()}");
        Assert.Equal(30, cable.SegmentsCount);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Everything of level 1 the cable can touch (floors, food, gems, obstacles, sockets, volumes) gives way
    /// to a long flat run with side borders, so the measured run does not depend on the level's content.
    /// </summary>
    private static void ReplaceTrackWithFlatRun(Runtime runtime)
    {
        var doomed = new List<SceneObject>();
        var colliders = new List<Collider>();
        foreach (var root in runtime.RootObjects)
        {
            if (root.GetComponentInChildren<CableSpawner>(true) is not null || root.GetComponentInChildren<CableRoot>(true) is not null)
                continue;
            colliders.Clear();
            root.GetComponentsInChildren(colliders, true);
            if (colliders.Count > 0) doomed.Add(root);
        }
        foreach (var o in doomed) SceneObject.Destroy(o);
        Block("Long Floor", "Untagged", new Vector3(1f, -0.5f, 200f), new Vector3(3f, 1f, 500f));
        Block("Long Border L", CableTags.SideBorder, new Vector3(-0.65f, 0.3f, 200f), new Vector3(0.3f, 0.6f, 500f));
        Block("Long Border R", CableTags.SideBorder, new Vector3(2.65f, 0.3f, 200f), new Vector3(0.3f, 0.6f, 500f));
    }

    private static void Block(string name, string tag, Vector3 centre, Vector3 size)
    {
        var o = new SceneObject(name) { Tag = tag };
        // The block takes its size before it wakes.
        o.SetActive(false);
        o.Transform.Position = centre;
        o.AddComponent<TrackBox>().Size = size;
        o.SetActive(true);
    }
}
