using Drenvik.Tests.Support;
using System.Globalization;
using System.Numerics;
using _Drenvik_;
using _Drenvik_.Content;
using _Drenvik_.Scripts.Game.Autopilot;
using _Drenvik_.Scripts.Game.CableManagement;
using _Drenvik_.Scripts.Game.Hints;
using _Drenvik_.Scripts.Game.Leveling;
using _Drenvik_.Scripts.Game.Leveling.LevelGeneration;
using _Drenvik_.Scripts.Game.Socket;
using Engine.Hosting;
using Packages.SaveStore;
using Tovask.Scripts.Systems;
using Tovask.Scripts.Systems.GameStateSystem;
using CableRoot = _Drenvik_.Scripts.Game.CableManagement.Cable;

namespace Drenvik.Tests.Fairness;

/// <summary>
/// The tracks are fair: the autopilot gets through every kind of block without snagging, a cable that
/// is steered up and forward against the end wall cannot leave the level, and the hints show once and are remembered.
/// </summary>
public sealed class FairTrackTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "drenvik-fair-" + Guid.NewGuid().ToString("N"));

    public FairTrackTests() => GameStatics.Reset();

    public void Dispose()
    {
        GameStatics.Reset();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    private (DrenvikGame Game, HeadlessHost Host) Start(int level, bool autoplay)
    {
        GameStatics.Reset();
        var options = new Dictionary<string, string> { ["level"] = level.ToString(CultureInfo.InvariantCulture), ["ads"] = "nofill" };
        if (autoplay) options["autoplay"] = "true";
        var game = new DrenvikGame();
        var host = new HeadlessHost(game, new HostContext
        {
            DataDirectory = dataDir,
            ContentDirectory = AppPaths.DefaultContentDirectory(),
            Headless = true,
            Options = options,
        }, strict: false);
        return (game, host);
    }

    /// <summary>Generated levels that between them hold every kind of block (the test checks that they still do).</summary>
    private static readonly int[] CoveringLevels = { 6, 7, 11, 17, 21, 22, 27 };

    [Fact]
    public void The_autopilot_gets_through_every_kind_of_block_without_snagging()
    {
        var seen = new HashSet<string>();
        var lost = new List<string>();
        foreach (int level in CoveringLevels)
        {
            var (game, host) = Start(level, autoplay: true);
            Assert.True(host.RunUntil(() => host.Runtime.QuitRequested, maxSeconds: 200), $"level {level} did not end");
            var result = game.Autopilot!.Results[0];
            seen.UnionWith(result.Blocks);
            // Stuck or out of time is a snag; a fall or a cut is the player's own (the soak judges how often).
            if (result.Result is "stuck" or "timeout") lost.Add(FairnessVerdict.Snag(result));
            host.Quit();
        }
        Assert.True(lost.Count == 0, string.Join("\n", lost));
        var kinds = BlocksGenerated.Introductory.Concat(BlocksGenerated.Dangerous).Concat(BlocksGenerated.General);
        var uncovered = kinds.Except(seen).ToList();
        Assert.True(uncovered.Count == 0, string.Join("\n", uncovered.Select(block =>
            FairnessVerdict.Uncovered(block, CoveringLevels, FairnessVerdict.LevelsHolding(block, SearchedLevels), SearchedLevels))));
    }

    /// <summary>How far a failure looks for levels that hold a block no covering level holds.</summary>
    private const int SearchedLevels = 60;

    [Fact]
    public void A_fairness_failure_names_the_block_the_level_where_the_cable_stopped_and_the_fix()
    {
        var stuck = new AutopilotLevelResult(21, "stuck", 41.52, 3, 12, 0.62, null)
        {
            Where = "Block/General/RisingBlade",
            Why = "climb the step; head at z 6.2 m into the block, 0.3 m above the floor",
        };
        var snag = FairnessVerdict.Snag(stuck);
        foreach (var part in new[] { "Block/General/RisingBlade", "level 21", "stuck after 41.5 s", "6.2 m into the block, 0.3 m above the floor", "--level 21 --autoplay", "b.Volumes(z0, z1, top)" })
            Assert.Contains(part, snag);

        var uncovered = FairnessVerdict.Uncovered("Block/General/ClimbGap", new[] { 6, 7, 11 }, new[] { 25, 31 }, 60);
        foreach (var part in new[] { "Block/General/ClimbGap", "CoveringLevels (6, 7, 11)", "add a level that holds it to CoveringLevels", "such as 25", "25, 31" })
            Assert.Contains(part, uncovered);
        Assert.Contains("BlocksGenerated.cs", FairnessVerdict.Uncovered("Block/General/Nowhere", new[] { 6 }, Array.Empty<int>(), 60));

        // The levels it offers do hold the block: the gap is introduced on level 10, and level 6 has no gap.
        var gap = FairnessVerdict.LevelsHolding("Block/Danger/Gap", 10);
        Assert.Contains(10, gap);
        Assert.DoesNotContain(6, gap);
    }

    public static TheoryData<int> EveryEnd => new() { 1, 2, 3, 4, 5, 21 };

    [Theory]
    [MemberData(nameof(EveryEnd))]
    public void A_cable_steered_up_and_forward_against_the_end_wall_is_held_or_fails(int level)
    {
        var (_, host) = Start(level, autoplay: false);
        host.RunFor(2);
        var cable = SceneObject.FindObjectOfType<CableSpawner>()!.CurrentCable!.GetComponent<CableRoot>()!;
        var finish = SceneObject.FindObjectOfType<FinishBlock>()!;
        var layout = BlocksTrack.Finishes.Single(f => f.Name == finish.Name);
        float ceiling = finish.Transform.Position.Y + layout.Floors.Min(f => f.Y) + BlocksTrack.CeilingHeight;
        var end = finish.buildingBlock!.EndPosition;
        // The sockets taken out, so only the walls hold the cable: the whole cable laid on the last floor, its
        // head 3 m short of the wall socket's plate.
        foreach (var socket in host.Runtime.FindObjectsOfType<FinalSocket>()) SceneObject.Destroy(socket);
        var head = new Vector3(1f, end.Y + 0.4f, end.Z - BlocksTrack.WallThickness - BlocksLevelObjects.SocketPlateDepth - 3f);
        var offset = head - cable.CurrentPosition();
        foreach (var segment in cable.CableSegments)
        {
            segment.RigidBody.Position += offset;
            segment.RigidBody.Velocity = Vector3.Zero;
        }
        host.RunFrames(2);
        Assert.InRange(cable.CurrentZPosition(), head.Z - 1f, head.Z + 1f);

        var centre = new Vector2(host.Screen.Width * 0.5f, host.Screen.Height * 0.7f);
        float radius = 150f * MathF.Min(host.Screen.Width / 1080f, host.Screen.Height / 1920f);
        host.PointerDown(centre);
        host.RunFrame();
        host.PointerMove(centre + new Vector2(1f, -1f) * radius);
        float highest = float.MinValue, farthest = float.MinValue;
        for (int frame = 0; frame < 600 && GameStateManager.CurrentState == GameState.Game; frame++)
        {
            host.RunFrame();
            var at = cable.CurrentPosition();
            highest = MathF.Max(highest, at.Y);
            farthest = MathF.Max(farthest, at.Z);
        }

        if (GameStateManager.CurrentState != GameState.LevelFailed)
        {
            Assert.Equal(GameState.Game, GameStateManager.CurrentState);
            Assert.True(farthest < end.Z + 0.5f, $"the head went on to z {farthest}, past the end at {end.Z}");
            Assert.True(highest < ceiling + 0.5f, $"the head rose to {highest}, over the ceiling");
            var rest = cable.CurrentPosition();
            Assert.InRange(rest.Z, finish.Transform.Position.Z, end.Z + 0.5f);
        }
        Assert.True(highest > head.Y + 1f, $"the head never rose (highest {highest})");
    }

    private List<Hint> HintsShown(int level)
    {
        var (game, host) = Start(level, autoplay: true);
        var shown = new List<Hint>();
        Assert.True(host.RunUntil(() =>
        {
            var hints = SceneObject.FindObjectOfType<TrackHints>();
            if (hints?.Showing is { } h && (shown.Count == 0 || shown[^1] != h)) shown.Add(h);
            return host.Runtime.QuitRequested;
        }, maxSeconds: 120));
        Assert.Equal("won", game.Autopilot!.Results[0].Result);
        host.Quit();
        return shown;
    }

    [Fact]
    public void Hints_show_the_first_times_they_matter_and_once_learned_never_again()
    {
        // Level 1 teaches food and gems; driving on reaches its last socket, so docking is taught at level 2.
        var first = HintsShown(1);
        Assert.Contains(Hint.Food, first);
        Assert.Contains(Hint.Gems, first);
        Assert.DoesNotContain(Hint.HangingSocket, first);

        Directory.Delete(dataDir, true);
        var second = HintsShown(2);
        Assert.Contains(Hint.HangingSocket, second);
        int learned = new SaveStore(dataDir).GetInt(SaveKeys.LearnedHints, 0);
        foreach (var h in new[] { Hint.Food, Hint.Gems, Hint.HangingSocket }) Assert.NotEqual(0, learned & (1 << (int)h));

        // The next run remembers them.
        var again = HintsShown(2);
        Assert.True(!again.Intersect(new[] { Hint.Food, Hint.Gems, Hint.HangingSocket }).Any(), $"{string.Join(", ", again)} shown again");
    }

    [Fact]
    public void Pressing_into_a_step_for_a_second_shows_the_climb_hint_and_climbing_it_learns_it()
    {
        // Level 2 starts with a step up at z = 12.
        var (_, host) = Start(2, autoplay: false);
        host.RunFor(2);
        var hints = SceneObject.FindObjectOfType<TrackHints>()!;
        var centre = new Vector2(host.Screen.Width * 0.5f, host.Screen.Height * 0.7f);
        float radius = 150f * MathF.Min(host.Screen.Width / 1080f, host.Screen.Height / 1920f);
        host.PointerDown(centre);
        host.RunFrame();
        host.PointerMove(centre + new Vector2(1f, 0f) * radius);
        var cable = SceneObject.FindObjectOfType<CableSpawner>()!.CurrentCable!.GetComponent<CableRoot>()!;
        Assert.True(host.RunUntil(() => hints.Showing == Hint.Climb, maxSeconds: 12), $"no climb hint; head at {cable.CurrentPosition()}");
        Assert.InRange(cable.CurrentZPosition(), 9f, 12.5f);

        // Steered forward and down (the screen's y points down), the cable works its way up the step.
        host.PointerMove(centre + new Vector2(0.5f, 0.87f) * radius);
        Assert.True(host.RunUntil(() => TrackHints.IsLearned(Hint.Climb), maxSeconds: 20), $"not learned; head at {cable.CurrentPosition()}");
        Assert.True(cable.CurrentPosition().Y > 0.8f);
    }
}
