/*
 * These tests play whole levels in a headless host and watch which hint is showing, and which
 * hints count as learned. Two theories let the autopilot play until the game asks to quit,
 * sampling the hint inside the run's stop condition. The others steer with a simulated pointer,
 * then trigger the docking or the failure directly. Learned hints and game state are read through
 * statics, so Start resets them before each host is built, and it must come first in a test.
 */
using System.Globalization;
using System.Numerics;
using Drenvik.Tests.Support;
using _Drenvik_;
using _Drenvik_.Scripts.Game.Autopilot;
using _Drenvik_.Scripts.Game.CableManagement;
using _Drenvik_.Scripts.Game.Hints;
using _Drenvik_.Scripts.Game.Socket;
using Engine.Hosting;
using Tovask.Scripts.Systems.GameStateSystem;

namespace Drenvik.Tests.Hints;

/// <summary>
/// A hint shows only where what it names is ahead of the cable, and is learned by doing the move, whether
/// its hint was on screen or not.
/// </summary>
public sealed class HintRulesTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "drenvik-hints-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        GameStatics.Reset();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Returns the game beside the host because the autopilot's results are read from the game. The
    /// autoplay key is added only when wanted, and the level is written in the invariant culture so
    /// the option text does not depend on the machine.
    /// </summary>
    private (DrenvikGame Game, HeadlessHost Host) Start(int level, bool autoplay)
    {
        GameStatics.Reset();
        var options = new Dictionary<string, string> { ["level"] = level.ToString(CultureInfo.InvariantCulture), ["ads"] = "nofill" };
        if (autoplay) options["autoplay"] = "true";
        var game = new DrenvikGame();
        return (game, new HeadlessHost(game, new HostContext
        {
            DataDirectory = dataDir,
            ContentDirectory = AppPaths.DefaultContentDirectory(),
            Headless = true,
            Options = options,
        }, strict: false));
    }

    [Theory]
    // Level 2 has steps and no gap (its end is no gap); level 3 has gaps.
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void The_gap_hint_shows_only_where_a_gap_lies_ahead_and_a_climb_is_learned_without_its_hint(int level, bool gaps)
    {
        var (game, host) = Start(level, autoplay: true);
        var seen = new List<(Hint Hint, float HeadZ)>();
        // The stop condition doubles as the sampler. It records a hint only when it differs from
        // the last one recorded, so a hint that vanishes and returns with no other between is
        // listed once. True means the game asked to quit within 120 seconds.
        Assert.True(host.RunUntil(() =>
        {
            if (SceneObject.FindObjectOfType<TrackHints>()?.Showing is { } h && (seen.Count == 0 || seen[^1].Hint != h))
                seen.Add((h, _Drenvik_.Scripts.Game.Leveling.GameplayManager.CurrentPositionOfCable.Z));
            return host.Runtime.QuitRequested;
        }, maxSeconds: 120));
        var result = game.Autopilot!.Results[0];
        Assert.Equal("won", result.Result);
        // The autopilot's own report must name the same hints in the same order as the samples.
        Assert.Equal(seen.Select(s => s.Hint.ToString()), result.Hints);
        Assert.Equal(gaps, seen.Any(s => s.Hint == Hint.Gap));
        // The autopilot climbs without pressing into the riser first: the climb is learned all the same.
        Assert.True(TrackHints.IsLearned(Hint.Climb));
        Assert.DoesNotContain(seen, s => s.Hint == Hint.Climb);
    }

    /// <summary>
    /// Whether a thing the hint names lies within reach ahead of the head, or is being passed: with
    /// <paramref name="slack"/> metres more (to forgive a frame's travel) or less (to be sure it is still there).
    /// </summary>
    private static bool NamedThingAhead(TrackMap map, Hint hint, Vector3 head, float slack)
    {
        // Near is where the thing begins and passed is where it stops mattering, both along Z. For
        // a thing from 10 to 12, a slack of 0.5 keeps it counted until the head reaches 12.5, and
        // a slack of -0.5 drops it at 11.5.
        bool Within(float near, float passed) => near - head.Z < TrackHints.Ahead + slack && head.Z < passed + slack;
        // A blade with a Shuttle counts as a rising saw, one without as a hanging saw. A gap is
        // sought at 16 points half a metre apart, from the head to 7.5 m on, where a NaN floor
        // means none; it must also end before the track does, so the drop after the finish does
        // not count. Slack plays no part there. Hints not listed are accepted anywhere.
        return hint switch
        {
            Hint.HangingSaw or Hint.RisingSaw => map.Blades.Any(b => b.IsAlive && (b.GetComponent<_Drenvik_.Scripts.Game.Obstacles.Shuttle>() is not null) == (hint == Hint.RisingSaw)
                && TrackMap.BladeCircle(b) is var (c, r) && Within(c.Z - r, c.Z + r + 1f)),
            Hint.Hammer => map.Hammers.Any(h => h.IsAlive && Within(h.Transform.Position.Z - 3f, h.Transform.Position.Z + 3.5f)),
            Hint.HangingSocket => map.FinalSockets.Any(f => f.IsAlive && Within(f.Transform.Position.Z - 3f, f.Transform.Position.Z)),
            Hint.MovingSocket => map.MovingSockets.Any(m => m.IsAlive && Within(m.Transform.Position.Z, m.Transform.Position.Z + 2f)),
            Hint.Gap => Enumerable.Range(0, 16).Select(i => head.Z + i * 0.5f).Any(z => float.IsNaN(map.FloorAt(z))) && map.GapEnd(head.Z) < map.EndZ,
            _ => true,
        };
    }

    [Theory]
    // Levels with many saws and hammers, none tuned on.
    [InlineData(150)]
    [InlineData(77)]
    public void An_obstacle_hint_shows_only_with_its_obstacle_ahead_and_gives_way_to_no_gem_or_food_hint_while_it_is(int level)
    {
        var (game, host) = Start(level, autoplay: true);
        TrackMap? map = null;
        Hint? last = null;
        var problems = new List<string>();
        Assert.True(host.RunUntil(() =>
        {
            var hints = SceneObject.FindObjectOfType<TrackHints>();
            if (GameStateManager.CurrentState == GameState.Game && hints is not null)
            {
                // Scanned once, on the first frame of play with hints present; the IsAlive checks
                // then leave out objects destroyed since.
                map ??= TrackMap.Scan(host.Runtime);
                var head = _Drenvik_.Scripts.Game.Leveling.GameplayManager.CurrentPositionOfCable;
                var now = hints.Showing;
                // Checked only on the frame a hint appears or changes, since it may rightly stay
                // up after its thing is passed.
                if (now is { } shown && now != last && !NamedThingAhead(map, shown, head, 0.5f))
                    problems.Add($"{shown} shown at z {head.Z:0.0} with nothing of it ahead");
                // Compares this frame with the one before, so it catches a direct handover. The
                // negative slack shrinks the range, so an obstacle just being left behind is not
                // reported.
                if (last is Hint.HangingSaw or Hint.RisingSaw or Hint.Hammer && now is Hint.Food or Hint.Gems && NamedThingAhead(map, last.Value, head, -0.5f))
                    problems.Add($"{last} gave way to {now} at z {head.Z:0.0} y {head.Y:0.0} while its obstacle was still ahead: " + string.Join(" ", map.Blades.Where(b => b.IsAlive).Select(b => TrackMap.BladeCircle(b)).Select(c => $"[{c.Centre.Z:0.0} r{c.Radius:0.0} y{c.Centre.Y:0.0}]")));
                last = now;
            }
            return host.Runtime.QuitRequested;
        }, maxSeconds: 200));
        // Without any hint shown, an empty problem list would prove nothing.
        Assert.NotEmpty(game.Autopilot!.Results[0].Hints);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Docking_is_learned_only_when_the_player_lifted_the_plug_into_the_socket(bool lifted)
    {
        var (_, host) = Start(1, autoplay: false);
        host.RunFor(2);
        var centre = new Vector2(host.Screen.Width * 0.5f, host.Screen.Height * 0.7f);
        // Scales 150 pixels by the tighter screen side against 1080 by 1920: a 540 by 1920 screen
        // gives min(0.5, 1) and so 75 pixels.
        float radius = 150f * MathF.Min(host.Screen.Width / 1080f, host.Screen.Height / 1920f);
        host.PointerDown(centre);
        host.RunFrame();
        // Screen Y grows downwards, so the negative Y is the lift. That drag is about 1.03 radii
        // long, the level one exactly one radius.
        host.PointerMove(centre + (lifted ? new Vector2(0.5f, -0.9f) : new Vector2(1f, 0f)) * radius);
        host.RunFor(0.5);
        Assert.Equal(GameState.Game, GameStateManager.CurrentState);
        // The plug reaches a socket (told directly: where the cable is does not matter to the rule).
        var plug = SceneObject.FindObjectOfType<Plug>()!;
        SceneObject.FindObjectOfType<FinalSocket>()!.OnTouched(plug.SceneObject);
        host.RunFrames(3);
        // Both cases must leave play, so the next check differs only by the lift and not by
        // whether the docking took place.
        Assert.Equal(GameState.None, GameStateManager.CurrentState);
        Assert.Equal(lifted, TrackHints.IsLearned(Hint.HangingSocket));
    }

    [Fact]
    public void A_hint_on_screen_leaves_with_the_end_of_the_level_and_never_shows_under_the_failed_screen()
    {
        var (_, host) = Start(3, autoplay: false);
        host.RunFor(2);
        var centre = new Vector2(host.Screen.Width * 0.5f, host.Screen.Height * 0.7f);
        float radius = 150f * MathF.Min(host.Screen.Width / 1080f, host.Screen.Height / 1920f);
        host.PointerDown(centre);
        host.RunFrame();
        host.PointerMove(centre + new Vector2(1f, 0f) * radius);
        var hints = SceneObject.FindObjectOfType<TrackHints>()!;
        // Steers on until some hint is up; otherwise the null check after the failure would pass
        // with nothing to take away.
        Assert.True(host.RunUntil(() => hints.Showing is not null, 10));
        _Drenvik_.Scripts.Game.WorldLimits.LevelFailure.Fail(_Drenvik_.Scripts.Game.WorldLimits.FailCause.Fell, null);
        host.RunFrame();
        Assert.Null(hints.Showing);
        // The group's alpha is checked apart from Showing, because a cleared hint could still be
        // drawn while fading.
        Assert.Equal(0f, hints.group!.Alpha);
        // A further second catches a hint that would come back after the failure.
        host.RunFor(1);
        Assert.Equal(0f, hints.group.Alpha);
    }
}
