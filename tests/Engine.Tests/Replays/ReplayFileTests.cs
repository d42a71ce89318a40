/*
 * Follows a replay from its bytes to its playback. Sample builds one with varied frames for the
 * file tests, which check an exact round trip and the refusal of damaged or foreign data. The
 * other tests restore a captured input over a live one, and record a small scene and play it again
 * on a fresh host, comparing state hashes. Recording and playback keep the same order: get the
 * recorder or player, load the scene, call Begin, then run frames.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Replays;

namespace Engine.Tests.Replays;

public sealed class ReplayFileTests
{
    private static Replay Sample()
    {
        var frames = new List<ReplayFrame>();
        for (int i = 0; i < 300; i++)
        {
            // Escape is held on frames 101 to 119 but pressed on 101 alone, and the pointer is
            // held from 11 to 249, so the sample has both steady states and single-frame edges.
            var input = new InputSnapshot
            {
                PointerPosition = new Vector2(270 + i % 17, 690 - i % 5),
                Pointer = (byte)(i is > 10 and < 250 ? InputSnapshot.Held : 0),
                KeysHeld = i is > 100 and < 120 ? UInt128.One << (int)Key.Escape : UInt128.Zero,
                KeysPressed = i == 101 ? UInt128.One << (int)Key.Escape : UInt128.Zero,
                GamepadLeftStick = new Vector2(0.5f, -0.25f),
            };
            // The window's frames vary; a focus loss and a resize on the way.
            frames.Add(new ReplayFrame(1.0 / 60.0 + (i % 3) * 1e-4, input, i < 200 ? 540 : 1280, i < 200 ? 960 : 720,
                i == 150 ? false : null, i == 150 ? true : null));
        }
        // There are fewer hashes than frames because a hash belongs to a physics step: 300 frames
        // at about 60 a second hold about 250 steps at 50 Hz.
        return new Replay
        {
            ProgramVersion = "test (1234)",
            ContentDigest = "ABCD",
            Start = new Dictionary<string, string> { ["level"] = "7", ["save"] = "{\"CLN\":[1,7]}" },
            Result = "won",
            Seconds = 4.25,
            Frames = frames,
            StepHashes = Enumerable.Range(0, 250).Select(i => (uint)(i * 2654435761u)).ToArray(),
            FinalHash = 0x0123456789ABCDEFUL,
        };
    }

    [Fact]
    public void A_replay_reads_back_exactly_as_written()
    {
        var replay = Sample();
        var back = Replay.FromBytes(replay.ToBytes());

        // The lists are compared element by element and without tolerance, so frame times such as
        // 1/60 + 0.0001 must come back to the last bit.
        Assert.Equal(replay.Frames, back.Frames);
        Assert.Equal(replay.StepHashes, back.StepHashes);
        Assert.Equal(replay.Start, back.Start);
        Assert.Equal((replay.ProgramVersion, replay.ContentDigest, replay.Result, replay.Seconds, replay.FinalHash),
            (back.ProgramVersion, back.ContentDigest, back.Result, back.Seconds, back.FinalHash));
    }

    [Fact]
    public void Any_changed_byte_or_a_cut_or_foreign_file_is_refused_with_why()
    {
        var bytes = Sample().ToBytes();
        // One place near the start, one in the middle and two at the tail, the very last byte
        // among them, so damage has to be noticed along the whole file.
        foreach (int at in new[] { 9, bytes.Length / 2, bytes.Length - 40, bytes.Length - 1 })
        {
            var altered = (byte[])bytes.Clone();
            // Flipping a single bit is certain to change the byte, whatever it held.
            altered[at] ^= 0x20;
            var e = Assert.Throws<ReplayFileException>(() => Replay.FromBytes(altered));
            Assert.Contains(at < 8 ? "not a Drenvik replay" : "altered", e.Message);
        }
        Assert.Contains("altered", Assert.Throws<ReplayFileException>(() => Replay.FromBytes(bytes[..^10])).Message);
        Assert.Contains("not a Drenvik replay", Assert.Throws<ReplayFileException>(() => Replay.FromBytes("{\"values\":{}}"u8.ToArray())).Message);
        // An empty file must give the same explained refusal, not an index error from reading a
        // header that isn't there.
        Assert.Contains("not a Drenvik replay", Assert.Throws<ReplayFileException>(() => Replay.FromBytes(Array.Empty<byte>())).Message);
    }

    [Fact]
    public void Restoring_a_captured_frame_gives_the_game_exactly_that_input_whatever_the_host_wrote()
    {
        var recorded = new InputState();
        recorded.SetPointer(new Vector2(10, 20), true);
        recorded.SetKey(Key.Escape, true);
        recorded.SetGamepad(true, new Vector2(0.3f, 0.4f));
        var snapshot = recorded.Capture();

        var live = new InputState();
        // The live state is filled with other input first, so a Restore that merged instead of
        // replacing would leave M held.
        live.SetKey(Key.M, true);
        live.SetPointer(new Vector2(500, 500), false);
        live.Restore(snapshot);

        Assert.Equal(snapshot, live.Capture());
        // The edges come back as well: the pointer and Escape read as just pressed, though this
        // state never saw them go down.
        Assert.True(live.PointerPressed && live.GetKeyDown(Key.Escape) && !live.GetKey(Key.M));
    }

    [Fact]
    public void A_recorded_scene_played_again_matches_step_for_step_and_a_changed_input_is_caught_where_it_first_tells()
    {
        static HeadlessHost Host()
        {
            var host = new HeadlessHost();
            // The scene is empty, so the pointer is added to the hash; without it nothing hashed
            // here would depend on the input, and a changed replay would still match.
            StateHash.For(host.Runtime).AddSource(h => { h.Add(host.Input.PointerPosition.X); h.Add(host.Input.PointerPosition.Y); });
            host.Runtime.Scenes.SetBuildList(new[] { new CodeScene("Empty", _ => { }) });
            return host;
        }

        var recording = Host();
        var recorder = ReplayRecorder.For(recording.Runtime);
        recording.Runtime.Scenes.LoadSceneNow(0);
        recorder.Begin();
        for (int i = 0; i < 120; i++)
        {
            recording.PointerDown(new Vector2(i, 2 * i));
            // The uneven frame times make some frames run no step: 1/60 s is shorter than a 0.02 s
            // step, 1/45 s is longer. Playback therefore has to use the recorded times, through
            // NextDelta.
            recording.RunFrame(i % 2 == 0 ? 1.0 / 60.0 : 1.0 / 45.0);
        }
        var replay = recorder.Finish("v", "c", new Dictionary<string, string>(), "won", 2);
        Assert.Equal(replay.Steps, StateHash.For(recording.Runtime).Steps);

        ReplayPlayer Play(Replay r)
        {
            var host = Host();
            var player = ReplayPlayer.Install(host.Runtime, r);
            host.Runtime.Scenes.LoadSceneNow(0);
            player.Begin();
            while (!player.IsDone) host.RunFrame(player.NextDelta);
            return player;
        }

        Assert.True(Play(replay).Matches);

        var frames = replay.Frames.ToArray();
        // Frame 71 on, the pointer elsewhere: the first of those frames that runs a step tells.
        for (int i = 70; i < 80; i++) frames[i] = frames[i] with { Input = frames[i].Input with { PointerPosition = new Vector2(-1, -1) } };
        // The changed frames are paired with the recording's own hashes, so playback sets new
        // input against old results.
        var changed = Play(new Replay { Frames = frames, StepHashes = replay.StepHashes, FinalHash = replay.FinalHash });
        Assert.False(changed.Matches);
        // Index 70 is frame 71, and it lasts 1/60 s, so it may run no step. Frame 72 lasts 1/45 s,
        // longer than a step, and is sure to run one, so the difference shows there at the latest.
        Assert.InRange(changed.FirstDivergentFrame!.Value, 71, 72);
        Assert.True(changed.FirstDivergentStep > 1);
    }
}
