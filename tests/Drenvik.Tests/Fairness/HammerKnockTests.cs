using Drenvik.Tests.Support;
using System.Globalization;
using System.Numerics;
using _Drenvik_;
using _Drenvik_.Scripts.Game.CableManagement;
using _Drenvik_.Scripts.Game.Obstacles;
using Engine.Hosting;
using Engine.Input;
using Tovask.Scripts.Systems.GameStateSystem;
using CableRoot = _Drenvik_.Scripts.Game.CableManagement.Cable;

namespace Drenvik.Tests.Fairness;

/// <summary>
/// A hammer threatens: only the lane's own borders hold a cable where a hammer sweeps, so a cable caught
/// in the sweep as the hammer comes round can be thrown off the track, and the level fails.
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
    /// The cable laid in the sweep a moment before the hammer's head crosses the lane (the half turn): rearing
    /// up and forward there it is thrown off and the level fails; driving on low the moment the hammer has
    /// gone by, it gets through.
    /// </summary>
    [Theory]
    [InlineData(0.6, true, true)]
    [InlineData(-0.5, false, false)]
    public void A_knock_at_the_wrong_moment_throws_the_cable_off_the_track(double secondsToHalfTurn, bool rearing, bool fails)
    {
        // Level 7 brings in the hammer block: one hammer over a straight lane.
        var host = Start(7);
        host.RunFor(1);
        var hammer = host.Runtime.FindObjectOfType<Hammer>()!;
        var cable = SceneObject.FindObjectOfType<CableSpawner>()!.CurrentCable!.GetComponent<CableRoot>()!;
        double wait = (secondsToHalfTurn + hammer.RotationDuration) % hammer.RotationDuration;
        Assert.True(host.RunUntil(() => Math.Abs(hammer.SecondsUntilHalfTurn() - wait) < 0.02, maxSeconds: 4));
        // The whole cable laid straight along the lane, its head just past the middle of the sweep.
        var lane = hammer.Transform.Parent!.Position;
        var head = new Vector3(1f, lane.Y + 0.4f, lane.Z + 1f);
        for (int i = 0; i < cable.CableSegments.Count; i++)
        {
            var body = cable.CableSegments[i].RigidBody;
            body.Position = head - new Vector3(0, 0, 1.2f * i);
            body.Velocity = Vector3.Zero;
        }
        host.KeyDown(Key.Right);
        if (rearing) host.KeyDown(Key.Up);
        host.RunFor(3);

        Assert.Equal(fails ? GameState.LevelFailed : GameState.Game, GameStateManager.CurrentState);
        if (!fails) Assert.True(cable.CurrentZPosition() > lane.Z + 6f, $"held at {cable.CurrentPosition()}");
        host.Quit();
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
