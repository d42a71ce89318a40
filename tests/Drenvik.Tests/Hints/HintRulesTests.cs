using System.Globalization;
using System.Numerics;
using Drenvik.Tests.Support;
using _Drenvik_;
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
        Assert.True(host.RunUntil(() =>
        {
            if (SceneObject.FindObjectOfType<TrackHints>()?.Showing is { } h && (seen.Count == 0 || seen[^1].Hint != h))
                seen.Add((h, _Drenvik_.Scripts.Game.Leveling.GameplayManager.CurrentPositionOfCable.Z));
            return host.Runtime.QuitRequested;
        }, maxSeconds: 120));
        var result = game.Autopilot!.Results[0];
        Assert.Equal("won", result.Result);
        Assert.Equal(seen.Select(s => s.Hint.ToString()), result.Hints);
        Assert.Equal(gaps, seen.Any(s => s.Hint == Hint.Gap));
        // The autopilot climbs without pressing into the riser first: the climb is learned all the same.
        Assert.True(TrackHints.IsLearned(Hint.Climb));
        Assert.DoesNotContain(seen, s => s.Hint == Hint.Climb);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Docking_is_learned_only_when_the_player_lifted_the_plug_into_the_socket(bool lifted)
    {
        var (_, host) = Start(1, autoplay: false);
        host.RunFor(2);
        var centre = new Vector2(host.Screen.Width * 0.5f, host.Screen.Height * 0.7f);
        float radius = 150f * MathF.Min(host.Screen.Width / 1080f, host.Screen.Height / 1920f);
        host.PointerDown(centre);
        host.RunFrame();
        host.PointerMove(centre + (lifted ? new Vector2(0.5f, -0.9f) : new Vector2(1f, 0f)) * radius);
        host.RunFor(0.5);
        Assert.Equal(GameState.Game, GameStateManager.CurrentState);
        // The plug reaches a socket (told directly: where the cable is does not matter to the rule).
        var plug = SceneObject.FindObjectOfType<Plug>()!;
        SceneObject.FindObjectOfType<FinalSocket>()!.OnTouched(plug.SceneObject);
        host.RunFrames(3);
        Assert.Equal(GameState.None, GameStateManager.CurrentState);
        Assert.Equal(lifted, TrackHints.IsLearned(Hint.HangingSocket));
    }
}
