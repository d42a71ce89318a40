using Drenvik.Tests.Support;
using System.Globalization;
using System.Numerics;
using _Drenvik_;
using _Drenvik_.Content;
using _Drenvik_.Scripts.Game.Autopilot;
using _Drenvik_.Scripts.Game.CableManagement;
using _Drenvik_.Scripts.Game.Obstacles;
using _Drenvik_.Scripts.Game.Socket;
using Engine.Hosting;
using Engine.Input;
using Tovask.Scripts.Systems.GameStateSystem;
using CableRoot = _Drenvik_.Scripts.Game.CableManagement.Cable;

namespace Drenvik.Tests.Fairness;

/// <summary>
/// Every step and ledge can be climbed by a plain player: one who holds up and forward (the arrow keys
/// Up and Right together) and nothing else, with no timing. Saws and hammers are taken out, so only the
/// track's shape is judged. A player who holds only forward passes under the hanging sockets and docks the
/// one on the end wall, so every step of the finish is climbed too.
/// </summary>
public sealed class PlainPlayerTests : IDisposable
{
    /// <summary>Seconds a plain player may press on without the head getting further before it counts as held.</summary>
    private const double HeldSeconds = 4;

    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "drenvik-plain-" + Guid.NewGuid().ToString("N"));

    public PlainPlayerTests() => GameStatics.Reset();

    public void Dispose()
    {
        GameStatics.Reset();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    /// <summary>The hand-built levels, and generated levels that between them hold every kind of block and every finish.</summary>
    private static readonly int[] Levels = { 1, 2, 3, 4, 5, 6, 7, 8, 11, 17, 21, 22, 27, 30, 33 };

    public enum Style
    {
        /// <summary>Up and forward held from the start to the end.</summary>
        UpAndForwardThroughout,
        /// <summary>Forward held; up added while the head is stopped, until it has got on by a metre and a half.</summary>
        ForwardThenUpWhenStopped,
    }

    [Theory]
    [InlineData(Style.UpAndForwardThroughout)]
    [InlineData(Style.ForwardThenUpWhenStopped)]
    public void A_plain_player_climbs_every_step_and_ledge_and_docks(Style style)
    {
        var seen = new HashSet<string>();
        var held = new List<string>();
        foreach (int level in Levels)
        {
            var (blocks, problem) = Play(level, style);
            seen.UnionWith(blocks);
            if (problem is not null) held.Add($"level {level}: {problem}");
        }
        Assert.Empty(held);
        var kinds = BlocksGenerated.Introductory.Concat(BlocksGenerated.Dangerous).Concat(BlocksGenerated.General)
            .Concat(BlocksTrack.Finishes.Select(f => f.Name));
        Assert.Empty(kinds.Except(seen));
    }

    /// <summary>Generated levels that end with each finish: stairs, flat, drop, pair, landing.</summary>
    public static TheoryData<int> FinishLevels => new() { 6, 7, 8, 9, 11 };

    /// <summary>
    /// Every socket of every finish can be docked forward: a player who crawls along, climbs what stops the
    /// head and lifts up and forward once the chosen socket's plate is close ahead docks that socket, and the
    /// head never gets past its plate first (a climb just before a plate would lift the plug over it).
    /// </summary>
    [Theory]
    [MemberData(nameof(FinishLevels))]
    public void Each_socket_of_a_finish_is_docked_forward_without_overshooting(int level)
    {
        var problems = new List<string>();
        for (int slot = 0; slot < 3; slot++)
        {
            var (host, cable) = Begin(level);
            try
            {
                var sockets = host.Runtime.FindObjectsOfType<FinalSocket>().OrderBy(s => s.Transform.Position.Z).ToList();
                var target = sockets[slot];
                float face = target.Transform.Position.Z - BlocksLevelObjects.SocketPlugSetBack + 0.6f;
                host.KeyDown(Key.Right);
                bool up = false;
                float best = cable.CurrentZPosition(), farthest = best, stoppedAt = best;
                double bestAt = host.Runtime.Time.Time;
                while (GameStateManager.CurrentState is GameState.Menu or GameState.Game && host.Runtime.Time.Time - bestAt < HeldSeconds)
                {
                    host.RunFrame();
                    var head = cable.CurrentPosition();
                    double now = host.Runtime.Time.Time;
                    if (GameStateManager.CurrentState == GameState.Game) farthest = MathF.Max(farthest, head.Z);
                    if (head.Z > best + 0.3f) { best = head.Z; bestAt = now; }
                    bool aiming = face - head.Z is > -1f and < 2.5f;
                    bool want = aiming || (up ? head.Z < stoppedAt + 1.5f : now - bestAt > 0.6);
                    if (want && !up) stoppedAt = head.Z;
                    if (want != up) { up = want; if (up) host.KeyDown(Key.Up); else host.KeyUp(Key.Up); }
                }
                string name = $"the {target.GemsCount} socket in slot {slot}";
                if (target.ShouldTrigger)
                    problems.Add($"{name} not docked: {(sockets.FirstOrDefault(s => !s.ShouldTrigger) is { } other ? $"docked the {other.GemsCount} in slot {sockets.IndexOf(other)}" : $"held at z {cable.CurrentZPosition():0.0}")}");
                else if (farthest > face + 0.3f) problems.Add($"{name} docked after the head went {farthest - face:0.0} m past its plate");
            }
            finally
            {
                host.Quit();
            }
        }
        Assert.Empty(problems);
    }

    /// <summary>
    /// A cable that rears over the sockets it passes (up and forward held, the nearer sockets made not to
    /// dock) is not held by them: it goes on over or through their plates and docks the one on the end wall.
    /// A plate the cable could hang on made choosing a farther socket a trap.
    /// </summary>
    [Theory]
    [MemberData(nameof(FinishLevels))]
    [InlineData(2)]
    public void A_cable_rearing_over_the_sockets_it_passes_is_not_held_by_them(int level)
    {
        var (host, cable) = Begin(level);
        try
        {
            var sockets = host.Runtime.FindObjectsOfType<FinalSocket>().OrderBy(s => s.Transform.Position.Z).ToList();
            foreach (var passed in sockets.Take(sockets.Count - 1)) SceneObject.Destroy(passed);
            host.KeyDown(Key.Right);
            host.KeyDown(Key.Up);
            float best = cable.CurrentZPosition();
            double bestAt = host.Runtime.Time.Time;
            while (GameStateManager.CurrentState is GameState.Menu or GameState.Game && host.Runtime.Time.Time - bestAt < HeldSeconds)
            {
                host.RunFrame();
                if (cable.CurrentZPosition() > best + 0.3f) { best = cable.CurrentZPosition(); bestAt = host.Runtime.Time.Time; }
            }
            Assert.False(sockets[^1].ShouldTrigger, $"held at {cable.CurrentPosition()}, sockets at z {string.Join(", ", sockets.Select(s => s.Transform.Position.Z.ToString("0.0", CultureInfo.InvariantCulture)))}");
        }
        finally
        {
            host.Quit();
        }
    }

    /// <summary>Seconds a player pressing into the end wall may take to dock its socket.</summary>
    private const double DockAtWallSeconds = 4;

    /// <summary>
    /// A player who drives past the nearer sockets (made not to dock) into the end wall and presses on there,
    /// forward only or forward and up, docks the wall socket within a few seconds of reaching the wall: the
    /// plug pressed against the wall under the socket must not be held there.
    /// </summary>
    [Theory]
    [MemberData(nameof(WallPresses))]
    public void A_player_pressing_into_the_end_wall_docks_its_socket(int level, bool addUp)
    {
        var (host, cable) = Begin(level);
        try
        {
            var sockets = host.Runtime.FindObjectsOfType<FinalSocket>().OrderBy(s => s.Transform.Position.Z).ToList();
            foreach (var passed in sockets.Take(sockets.Count - 1)) SceneObject.Destroy(passed);
            var wallSocket = sockets[^1];
            float face = wallSocket.Transform.Position.Z - BlocksLevelObjects.SocketPlugSetBack + 0.6f;
            host.KeyDown(Key.Right);
            bool up = false;
            float best = cable.CurrentZPosition(), stoppedAt = best;
            double bestAt = host.Runtime.Time.Time, reachedAt = double.NaN;
            while (GameStateManager.CurrentState is GameState.Menu or GameState.Game)
            {
                host.RunFrame();
                double now = host.Runtime.Time.Time;
                var head = cable.CurrentPosition();
                if (head.Z > best + 0.3f) { best = head.Z; bestAt = now; }
                bool atWall = face - head.Z < 1.5f && now - bestAt > 0.5;
                if (double.IsNaN(reachedAt) && atWall)
                {
                    reachedAt = now;
                    if (up != addUp) { up = addUp; if (up) host.KeyDown(Key.Up); else host.KeyUp(Key.Up); }
                }
                else if (double.IsNaN(reachedAt))
                {
                    // On the way: climb what stops the head, then drive the last metres along the lane.
                    bool want = face - head.Z > 4f && (up ? head.Z < stoppedAt + 1.5f : now - bestAt > 0.6);
                    if (want && !up) stoppedAt = head.Z;
                    if (want != up) { up = want; if (up) host.KeyDown(Key.Up); else host.KeyUp(Key.Up); }
                }
                if (!double.IsNaN(reachedAt) && now - reachedAt > DockAtWallSeconds) break;
                Assert.True(now - bestAt < 20, $"never reached the end wall: held at {head}");
            }
            Assert.False(wallSocket.ShouldTrigger, $"pressed against the end wall for {DockAtWallSeconds} s without docking: head at {cable.CurrentPosition()}, plate face at z {face:0.0}");
        }
        finally
        {
            host.Quit();
        }
    }

    /// <summary>Every finish (levels 6, 7, 8, 9, 11), forward only and forward then up.</summary>
    public static TheoryData<int, bool> WallPresses
    {
        get
        {
            var data = new TheoryData<int, bool>();
            foreach (int level in new[] { 6, 7, 8, 9, 11 })
            {
                data.Add(level, false);
                data.Add(level, true);
            }
            return data;
        }
    }

    /// <summary>A level with saws and hammers taken out, one second in, and its cable.</summary>
    private (HeadlessHost Host, CableRoot Cable) Begin(int level)
    {
        var (_, host) = Start(level);
        host.RunFor(1);
        foreach (var blade in host.Runtime.FindObjectsOfType<SharpObstacle>()) SceneObject.Destroy(blade.SceneObject);
        foreach (var hammer in host.Runtime.FindObjectsOfType<Hammer>()) SceneObject.Destroy(hammer.Transform.Parent!.SceneObject);
        host.RunFrame();
        return (host, SceneObject.FindObjectOfType<CableSpawner>()!.CurrentCable!.GetComponent<CableRoot>()!);
    }

    /// <summary>Plays one level with saws and hammers taken out; the blocks it held, and where the player was held (null when it docked).</summary>
    private (IReadOnlyList<string> Blocks, string? Problem) Play(int level, Style style)
    {
        var (host, cable) = Begin(level);
        try
        {
            var map = TrackMap.Scan(host.Runtime);
            var blocks = map.Blocks.Select(b => b.Name).ToList();

            host.KeyDown(Key.Right);
            bool up = style == Style.UpAndForwardThroughout;
            if (up) host.KeyDown(Key.Up);
            float best = cable.CurrentZPosition(), stoppedAt = best;
            double bestAt = host.Runtime.Time.Time;
            while (GameStateManager.CurrentState is GameState.Menu or GameState.Game)
            {
                host.RunFrame();
                var head = cable.CurrentPosition();
                double now = host.Runtime.Time.Time;
                if (head.Z > best + 0.3f) { best = head.Z; bestAt = now; }
                if (style == Style.ForwardThenUpWhenStopped)
                {
                    if (!up && now - bestAt > 0.6) { up = true; stoppedAt = head.Z; host.KeyDown(Key.Up); }
                    else if (up && head.Z > stoppedAt + 1.5f) { up = false; host.KeyUp(Key.Up); }
                }
                if (now - bestAt > HeldSeconds)
                    return (blocks, $"held at z {head.Z:0.0}, y {head.Y:0.0} in {map.BlockAt(head.Z)}");
            }
            var state = GameStateManager.CurrentState;
            return (blocks, state is GameState.None or GameState.LevelComplete ? null
                : $"ended {state} at z {cable.CurrentZPosition():0.0} in {map.BlockAt(cable.CurrentZPosition())}");
        }
        finally
        {
            host.Quit();
        }
    }

    private (DrenvikGame Game, HeadlessHost Host) Start(int level)
    {
        GameStatics.Reset();
        // The sockets' shuffle draws from the game's shared random numbers: the same draws for a level every run.
        GameRandom.InitState(level);
        var options = new Dictionary<string, string> { ["level"] = level.ToString(CultureInfo.InvariantCulture), ["ads"] = "nofill" };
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
}
