using Drenvik.Tests.Support;
using System.Globalization;
using System.Numerics;
using _Drenvik_;
using _Drenvik_.Scripts.Game.CableManagement;
using _Drenvik_.Scripts.Game.Leveling.LevelGeneration;
using _Drenvik_.Scripts.Game.Obstacles;
using _Drenvik_.Scripts.Game.WorldLimits;
using Engine.Hosting;
using Engine.Input;
using Tovask.Scripts.Systems.GameStateSystem;
using CableRoot = _Drenvik_.Scripts.Game.CableManagement.Cable;

namespace Drenvik.Tests.Fairness;

/// <summary>
/// A hammer threatens: where it sweeps nothing unseen holds the cable (no walls, no guards), so a cable caught
/// in the sweep as the hammer comes round can be thrown off the track, and the level fails.
/// (How often the autopilot, which times its dash through, still loses a level so is the soak's figure.)
/// </summary>
public sealed class HammerKnockTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "drenvik-knock-" + Guid.NewGuid().ToString("N"));

    public HammerKnockTests() => GameStatics.Reset();

    public void Dispose()
    {
        GameStatics.Reset();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    /// <summary>
    /// A cable stopped with its body in the sweep, as a player does who waits in the wrong place: the hammer
    /// coming round throws it off the lane and the level fails, knocked off. The fixture is the shipped hammer
    /// block with the low borders under the sweep taken away, so nothing at all holds the cable there (with
    /// them, fewer knocks throw it off: how often the autopilot still loses a level so is the soak's figure).
    /// How one knock lands varies a little, so the cable waits at a row of places along the sweep and many of
    /// them (at least five of the twelve) must lose the level; waiting short of the sweep, it is never touched.
    /// </summary>
    [Fact]
    public void A_cable_waiting_in_the_sweep_can_be_knocked_off_the_track_and_one_short_of_it_is_not()
    {
        var lost = new List<float>();
        for (float past = 2f; past <= 7.5f; past += 0.5f)
            if (Wait(headPastHammer: past) is GameState.LevelFailed && LevelFailure.Cause == FailCause.KnockedOff) lost.Add(past);
        Assert.True(lost.Count >= 5, $"knocked off from only {lost.Count} of 12 places: {string.Join(", ", lost)}");

        Assert.Equal(GameState.Game, Wait(headPastHammer: -4f));
        var head = SceneObject.FindObjectOfType<CableSpawner>()!.CurrentCable!.GetComponent<CableRoot>()!.CurrentPosition();
        Assert.InRange(head.X, 0f, 2f);
    }

    /// <summary>
    /// The first hammer of the game (level 5's, under the hint that teaches hammers) threatens but does not
    /// kill: a cable waiting anywhere in or short of its sweep is shoved, at worst over the low border, but
    /// the level goes on (no fail volumes beside it; the second hammer has them). With them, a cable waiting
    /// 6 m past it was thrown off.
    /// </summary>
    [Fact]
    public void The_hammer_that_teaches_hammers_shoves_a_waiting_cable_but_does_not_end_the_level()
    {
        var lost = new List<string>();
        int places = 0;
        for (float past = -1f; past <= 7.5f; past += 0.5f, places++)
            if (Wait(headPastHammer: past, level: 5, bordersAway: false) is GameState.LevelFailed)
                lost.Add($"{past} ({LevelFailure.Cause})");
        Assert.True(lost.Count == 0, $"lost from {lost.Count} of {places} places: {string.Join(", ", lost)}");
    }

    /// <summary>
    /// A level's first hammer (level 7: one hammer over a straight lane) with the whole cable laid still along
    /// the lane, its head this far past the hammer, the borders under the sweep taken away unless told; the
    /// state 8 s on.
    /// </summary>
    private GameState Wait(float headPastHammer, int level = 7, bool bordersAway = true)
    {
        var host = Start(level);
        host.RunFor(1);
        var hammer = host.Runtime.FindObjectsOfType<Hammer>().MinBy(h => h.Transform.Position.Z)!;
        var cable = SceneObject.FindObjectOfType<CableSpawner>()!.CurrentCable!.GetComponent<CableRoot>()!;
        var lane = hammer.Transform.Parent!.Position;
        foreach (var piece in bordersAway ? host.Runtime.FindObjectsOfType<TrackPiece>() : new List<TrackPiece>())
        {
            float z0 = piece.Transform.Position.Z, z1 = z0 + piece.length;
            if (z0 > lane.Z + 4f || z1 < lane.Z - 4f) continue;
            foreach (var name in new[] { "Border L", "Border R" })
                if (piece.Transform.Find(name) is { } border) SceneObject.Destroy(border.SceneObject);
        }
        var head = new Vector3(1f, lane.Y + 0.4f, lane.Z + headPastHammer);
        for (int i = 0; i < cable.CableSegments.Count; i++)
        {
            var body = cable.CableSegments[i].RigidBody;
            body.Position = head - new Vector3(0, 0, 1.2f * i);
            body.Velocity = Vector3.Zero;
        }
        // A tap starts the level; then the player lets go and waits.
        host.KeyDown(Key.Right);
        host.RunFrame();
        host.KeyUp(Key.Right);
        host.RunUntil(() => GameStateManager.CurrentState != GameState.Game, maxSeconds: 8);
        var state = GameStateManager.CurrentState;
        host.Quit();
        return state;
    }

    private HeadlessHost Start(int level)
    {
        GameStatics.Reset();
        var options = new Dictionary<string, string> { ["level"] = level.ToString(CultureInfo.InvariantCulture), ["ads"] = "nofill" };
        return new HeadlessHost(new DrenvikGame(), new HostContext
        {
            DataDirectory = dataDir,
            ContentDirectory = AppPaths.DefaultContentDirectory(),
            Headless = true,
            Options = options,
        }, strict: false);
    }
}
