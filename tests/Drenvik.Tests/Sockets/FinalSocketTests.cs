/*
 * Exercises FinalSocket, which ends a level when a plug touches it: play stops, gems are paid,
 * effects come on, three spline followers start in turn and the level completes two seconds later.
 * The constructor builds the socket on top of a LevelObjectKit and then sets the state to Game, so
 * each test begins in play. Most tests call OnTouched directly and count frames; the last one
 * leaves the touch to the physics.
 */
using System.Numerics;
using _Drenvik_.Scripts.Game.Socket;
using Drenvik.Tests.LevelObjects;
using Engine.Physics;
using Engine.Rendering;
using Packages.Splines;
using Tovask.Scripts.Systems.GameStateSystem;

namespace Drenvik.Tests.Sockets;

public sealed class FinalSocketTests : IDisposable
{
    private static readonly Vector3 SocketAt = new(1, 0, 30);
    private static readonly Color Lit = new(1f, 0.2f, 0.2f, 1f);
    private readonly LevelObjectKit kit = new();
    private readonly FinalSocket socket;
    private readonly SplineFollower[] followers;

    public FinalSocketTests()
    {
        // Frames of 1/8 s add up exactly, so "2 s later" is a frame count.
        kit.Host.FrameTime = 0.125;
        followers = Enumerable.Range(0, 3).Select(i => new SceneObject("Follower " + i).AddComponent<SplineFollower>()).ToArray();
        socket = MakeSocket(materials: 3);
        GameStateManager.CurrentState = GameState.Game;
    }

    public void Dispose() => kit.Dispose();

    private FinalSocket MakeSocket(int materials)
    {
        var o = new SceneObject("Socket");
        // Kept inactive until its fields are filled, so that the socket wakes up with its
        // followers, colour and effects in place.
        o.SetActive(false);
        o.Transform.Position = SocketAt;
        o.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 0.5f);
        o.AddComponent<MeshRenderer>().SharedMaterials = Enumerable.Range(0, materials).Select(i => new Material("slot" + i, Color.White)).ToArray();
        var effects = new SceneObject("Effects", o.Transform);
        effects.SetActive(false);
        var confetti = new SceneObject("Confetti", o.Transform);
        // Both effect objects start switched off, so finding them active later proves that the win
        // turned them on.
        confetti.SetActive(false);
        var s = o.AddComponent<FinalSocket>();
        s.gemsCount = 10;
        s.followers = followers;
        s.doColor = Lit;
        s.effects = effects;
        s.confetti = confetti;
        o.SetActive(true);
        return s;
    }

    /// <summary>
    /// Compares colours as 8-bit channels, so tiny float differences left by the fade do not
    /// matter.
    /// </summary>
    private static (int, int, int, int) Bytes(Color c) => (c.R8, c.G8, c.B8, c.A8);

    /// <summary>
    /// One digit per follower in order: "110" means the first two are running and the third still
    /// waits.
    /// </summary>
    private string Started() => string.Concat(followers.Select(f => f.Follow ? "1" : "0"));

    [Fact]
    public void Winning_stops_play_at_once_and_completes_the_level_exactly_two_seconds_later()
    {
        socket.OnTouched(kit.Plug.SceneObject);
        // The second touch must change nothing: the gems stay at 10 instead of reaching 20.
        socket.OnTouched(kit.Plug.SceneObject);

        Assert.Equal(GameState.None, GameStateManager.CurrentState);
        Assert.Equal(10, LevelObjectKit.Gems);
        Assert.True(kit.Plug.ParentRigidbody.IsKinematic);
        Assert.True(socket.effects!.ActiveSelf && socket.confetti!.ActiveSelf);
        Assert.Equal("100", Started());

        // Three frames make 0.375 s and the fourth makes 0.5 s, which is when the second follower
        // starts. The third follows after four more frames, at 1.0 s.
        kit.Host.RunFrames(3);
        Assert.Equal("100", Started());
        kit.Host.RunFrames(1);
        Assert.Equal("110", Started());
        // The head is docked in front of the holes: 1.85 above the socket and 3.2 before it.
        Assert.True(Vector3.Distance(SocketAt + new Vector3(0, 1.85f, -3.2f), kit.Head.Transform.Position) < 0.05f);
        kit.Host.RunFrames(3);
        Assert.Equal("110", Started());
        kit.Host.RunFrames(1);
        Assert.Equal("111", Started());

        // 3 + 1 + 3 + 1 + 7 = 15 frames make 1.875 s, so play is still stopped; the sixteenth
        // frame reaches 2.0 s.
        kit.Host.RunFrames(7);
        Assert.Equal(GameState.None, GameStateManager.CurrentState);
        kit.Host.RunFrames(1);
        Assert.Equal(GameState.LevelComplete, GameStateManager.CurrentState);
        Assert.Equal(10, LevelObjectKit.Gems);
    }

    [Fact]
    public void The_socket_punches_its_scale_and_flickers_its_third_material()
    {
        socket.OnTouched(kit.Plug.SceneObject);
        kit.Host.RunFrames(1);
        Assert.NotEqual(1f, socket.Transform.LocalScale.X);
        // The punch acts on X alone, and by the fourth frame (0.5 s) the scale is back at one.
        Assert.Equal(1f, socket.Transform.LocalScale.Y);

        kit.Host.RunFrames(3);
        Assert.Equal(Vector3.One, socket.Transform.LocalScale);
        // One flicker takes a second: the material has the lit colour at 0.5 s and is white again
        // at 1.0 s.
        Assert.Equal(Bytes(Lit), Bytes(socket.FlickerMaterial!.Color));
        // Index 2 is the third slot. The renderer must draw with this same instance, or the colour
        // change would not be seen.
        Assert.Same(socket.FlickerMaterial, socket.GetComponent<MeshRenderer>()!.GetDrawMaterial(2));
        kit.Host.RunFrames(4);
        Assert.Equal(Bytes(Color.White), Bytes(socket.FlickerMaterial.Color));
    }

    [Fact]
    public void Anything_but_a_plug_leaves_the_socket_armed()
    {
        // The head belongs to the cable too, but only a plug may win.
        socket.OnTouched(kit.Head.SceneObject);
        socket.OnTouched(LevelObjectKit.Thing("Cut piece").SceneObject);

        Assert.True(socket.ShouldTrigger);
        Assert.Equal(GameState.Game, GameStateManager.CurrentState);
        Assert.Equal(0, LevelObjectKit.Gems);
    }

    [Fact]
    public void A_socket_without_a_third_material_is_reported_and_still_wins()
    {
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            // The complaint is logged while the socket is being made, so the sink has to be
            // attached before this.
            var plain = MakeSocket(materials: 2);
            Assert.True(log.Contains("at least 3 materials"));
            plain.OnTouched(kit.Plug.SceneObject);
            Assert.Equal(GameState.None, GameStateManager.CurrentState);
        }
        finally { Log.RemoveSink(log); }
    }

    [Fact]
    public void A_plug_touching_the_plate_wins_through_the_contact()
    {
        // The plate is put where the plug's nose is; the next physics step reports the contact.
        socket.Transform.Position = kit.Plug.Transform.Position + new Vector3(0, 0, 0.5f);
        // OnTouched is not called here, so a spent socket and paid gems can only come from the
        // reported contact.
        kit.Host.RunFor(0.1);

        Assert.False(socket.ShouldTrigger);
        Assert.Equal(10, LevelObjectKit.Gems);
    }
}
