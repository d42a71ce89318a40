using Engine.Core;
using Engine.Input;

namespace Engine.Replays;

/// <summary>
/// Plays a replay's frames into a runtime from the moment its level's scene is built: each frame's input
/// replaces what the host wrote, and the host runs it for the recorded duration (<see cref="NextDelta"/>).
/// Every step's state hash is checked against the recorded one; the first that differs is kept.
/// </summary>
public sealed class ReplayPlayer
{
    private readonly Runtime runtime;
    private readonly Replay replay;
    private int next = -1;

    private ReplayPlayer(Runtime runtime, Replay replay)
    {
        this.runtime = runtime;
        this.replay = replay;
        runtime.AddStageHandler(FrameStage.Input, Feed);
        StateHash.For(runtime).Stepped += Check;
    }

    /// <summary>Sets up <paramref name="replay"/> to play in <paramref name="runtime"/>; it begins at <see cref="Begin"/>.</summary>
    public static ReplayPlayer Install(Runtime runtime, Replay replay)
    {
        var player = new ReplayPlayer(runtime, replay);
        runtime.SetService(player);
        return player;
    }

    public Replay Replay => replay;

    public Runtime RuntimeOf() => runtime;

    /// <summary>Whether it is playing (between <see cref="Begin"/> and its last frame).</summary>
    public bool IsPlaying => next >= 0 && next < replay.Frames.Count;

    public bool IsDone => next >= replay.Frames.Count;

    /// <summary>Frames played so far.</summary>
    public int FramesPlayed => Math.Max(0, next);

    /// <summary>The first step (from 1) whose state hash differed from the recorded one, or null.</summary>
    public int? FirstDivergentStep { get; private set; }

    /// <summary>The frame (from 1) in which <see cref="FirstDivergentStep"/> ran.</summary>
    public int? FirstDivergentFrame { get; private set; }

    /// <summary>The real duration of the next frame to play.</summary>
    public double NextDelta => IsPlaying ? replay.Frames[next].Delta : 1.0 / 60.0;

    /// <summary>Starts at the first frame: call it as the level's scene is built.</summary>
    public void Begin() => next = 0;

    /// <summary>Whether the run ended as recorded: every frame played, the same steps and the same final hash.</summary>
    public bool Matches => IsDone && FirstDivergentStep is null && StepsPlayed == replay.Steps && Running == replay.FinalHash;

    /// <summary>Steps run since <see cref="Begin"/>, and the state hash chained over them.</summary>
    public int StepsPlayed { get; private set; }
    public ulong Running { get; private set; }

    private bool pastEnd;

    private void Feed()
    {
        if (next < 0) return;
        // The frame after the last: what runs now is no longer the recording's.
        if (next >= replay.Frames.Count) { pastEnd = true; return; }
        var f = replay.Frames[next++];
        runtime.GetService<InputState>()?.Restore(f.Input);
        if (runtime.GetService<ScreenState>() is { } screen && f.ScreenWidth > 0)
        {
            screen.Width = f.ScreenWidth;
            screen.Height = f.ScreenHeight;
        }
        runtime.PendingApplicationChanges = (f.Focus, f.Pause);
    }

    private void Check(int step, ulong hash)
    {
        if (next < 0 || pastEnd) return;
        StepsPlayed = step;
        Running = StateHash.For(runtime).Running;
        if (FirstDivergentStep is not null) return;
        bool same = step <= replay.StepHashes.Count && replay.StepHashes[step - 1] == (uint)hash;
        if (!same)
        {
            FirstDivergentStep = step;
            FirstDivergentFrame = next;
        }
    }
}
