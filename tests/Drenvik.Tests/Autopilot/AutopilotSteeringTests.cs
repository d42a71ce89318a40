/*
 * Builds a short track from floor pieces, one blade and a finish, and checks how it is read and
 * steered through. TrackMap.Scan turns the live scene into heights, gaps, blades and sockets.
 * AutopilotSteering takes that map, and Decide returns a direction while leaving its reason in
 * Intent and its chosen socket in Target. The constructor places the track and runs one frame, so
 * each scan sees the finished scene.
 */
using System.Numerics;
using _Drenvik_.Content;
using _Drenvik_.Scripts.Game.Autopilot;
using _Drenvik_.Scripts.Game.Socket;
using Drenvik.Tests.LevelObjects;

namespace Drenvik.Tests.Autopilot;

/// <summary>The autopilot's reading of a small level and the way it steers through it.</summary>
public sealed class AutopilotSteeringTests : IDisposable
{
    private readonly LevelObjectKit kit = new();

    public AutopilotSteeringTests()
    {
        // Flat 0..10, a gap to 13, a step up to 0.6 until 20, a ramp up by 1 to 26, then flat with a
        // hanging saw at 30 and the finish from 40 on.
        Place("Piece/Floor", new Vector3(1, 0, -4), ("length", 14f));
        Place("Piece/Floor", new Vector3(1, 0.6f, 13), ("length", 7f));
        Place("Piece/Floor", new Vector3(1, 0.6f, 20), ("length", 6f), ("rise", 1f));
        Place("Piece/Floor", new Vector3(1, 1.6f, 26), ("length", 14f));
        Place("Blade/Hanging", new Vector3(1, 1.6f, 30));
        Place("Finish", new Vector3(0, 1.6f, 40));
        kit.Host.RunFrame();
    }

    public void Dispose() => kit.Dispose();

    /// <summary>
    /// Ready before the constructor places its first piece, because field initialisers run ahead of
    /// the constructor body.
    /// </summary>
    private readonly BlocksPalette palette = new();

    private void Place(string template, Vector3 at, params (string Field, float Value)[] set)
    {
        // With no values the registered template is used. With values the template name is not
        // read: a new piece is built and its length or rise set before it is instantiated.
        var t = set.Length == 0
            ? kit.Host.Runtime.Templates.Get(template)
            : kit.Host.Runtime.Templates.Build(() =>
            {
                var piece = BlocksBuilder.MakePiece(null, palette, finish: false);
                foreach (var (field, value) in set)
                    if (field == "length") piece.length = value; else piece.rise = value;
                return piece.SceneObject;
            });
        SceneObject.Instantiate(t, at, Quaternion.Identity);
    }

    [Fact]
    public void The_map_reads_heights_gaps_and_ramps_along_the_lane()
    {
        var map = TrackMap.Scan(kit.Host.Runtime);

        Assert.Equal(0f, map.FloorAt(5f), 3);
        Assert.True(float.IsNaN(map.FloorAt(11.5f)));
        // Zero decimals means both sides are rounded to whole units, so a gap edge found at 10.25
        // still counts as 10.
        Assert.Equal(10f, map.NextGapStart(7f, 5f), 0);
        Assert.Equal(13f, map.GapEnd(10.25f), 0);
        // Halfway up the ramp from z = 20 to 26: 0.6 + 1 × 3 / 6 = 1.1.
        Assert.Equal(1.1f, map.FloorAt(23f), 2);
        Assert.Single(map.Blades);
        Assert.Equal(3, map.FinalSockets.Count);
    }

    /// <summary>
    /// The heads stand 7 and 1.5 units before the gap at 10, 1 unit before the ramp at 20, and 1
    /// unit before the saw at 30.
    /// </summary>
    [Theory]
    [InlineData(3f, "forward")]
    [InlineData(8.5f, "jumping a gap")]
    [InlineData(19f, "climbing")]
    [InlineData(29f, "keeping low")]
    public void It_steers_by_what_lies_ahead(float headZ, string intent)
    {
        var steering = new AutopilotSteering(TrackMap.Scan(kit.Host.Runtime));
        var map = TrackMap.Scan(kit.Host.Runtime);
        float floor = map.FloorAt(headZ);
        var direction = steering.Decide(new Vector3(1, floor + 0.4f, headZ), 0.02f);

        Assert.Equal(intent, steering.Intent);
        Assert.True(direction.X > 0);
        if (intent == "keeping low") Assert.True(direction.Y < 0);
        if (intent is "jumping a gap" or "climbing") Assert.True(direction.Y > 0.2f);
    }

    [Fact]
    public void It_goes_for_the_richest_socket_and_lifts_its_head_into_it()
    {
        var steering = new AutopilotSteering(TrackMap.Scan(kit.Host.Runtime));
        var sockets = kit.Host.Runtime.FindObjectsOfType<FinalSocket>();
        // Single also requires that exactly one socket is worth 10.
        var richest = sockets.Single(s => s.GemsCount == 10).Transform.Position;

        // The head starts 0.4 above the socket's position and 4.5 short of it, yet must still be
        // told to rise.
        var direction = steering.Decide(new Vector3(1, richest.Y + 0.4f, richest.Z - 4.5f), 0.02f);

        Assert.Equal(10, steering.Target!.GemsCount);
        Assert.Equal("into the chosen socket", steering.Intent);
        Assert.True(direction.Y > 0.5f);
    }
}
