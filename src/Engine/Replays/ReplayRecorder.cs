using Engine.Core;
using Engine.Input;

namespace Engine.Replays;

/// <summary>
/// Records the frames of a runtime while asked to: each frame's real duration and the input the game
/// reads (taken after every input provider wrote it, the autopilot too), the screen size and focus or
/// pause changes, and the state hash after every fixed step. The lists keep their room between levels,
/// so steady play allocates nothing.
/// </summary>
public sealed class ReplayRecorder
{
    private readonly Runtime runtime;
    private readonly List<ReplayFrame> frames = new(8192);
    private readonly List<uint> steps = new(8192);

    private ReplayRecorder(Runtime runtime)
    {
        this.runtime = runtime;
        runtime.AddStageHandler(FrameStage.Input, Capture);
        StateHash.For(runtime).Stepped += (_, hash) => { if (IsRecording) steps.Add((uint)hash); };
    }

    /// <summary>The recorder of <paramref name="runtime"/>; make it after every other input provider, so it sees what they wrote.</summary>
    public static ReplayRecorder For(Runtime runtime)
    {
        if (runtime.GetService<ReplayRecorder>() is { } recorder) return recorder;
        recorder = new ReplayRecorder(runtime);
        runtime.SetService(recorder);
        return recorder;
    }

    public bool IsRecording { get; private set; }

    public int FrameCount => frames.Count;

    /// <summary>Starts a recording afresh (at a scene's load: the state hash counts its steps from there).</summary>
    public void Begin()
    {
        frames.Clear();
        steps.Clear();
        IsRecording = true;
    }

    /// <summary>Drops the recording under way.</summary>
    public void Cancel() => IsRecording = false;

    /// <summary>Ends the recording; the replay holds copies of what was recorded.</summary>
    public Replay Finish(string programVersion, string contentDigest, IReadOnlyDictionary<string, string> start, string result, double seconds)
    {
        IsRecording = false;
        return new Replay
        {
            ProgramVersion = programVersion,
            ContentDigest = contentDigest,
            Start = new Dictionary<string, string>(start),
            Result = result,
            Seconds = seconds,
            Frames = frames.ToArray(),
            StepHashes = steps.ToArray(),
            FinalHash = StateHash.For(runtime).Running,
        };
    }

    private void Capture()
    {
        if (!IsRecording) return;
        var input = runtime.GetService<InputState>();
        var screen = runtime.GetService<ScreenState>();
        var (focus, pause) = runtime.PendingApplicationChanges;
        frames.Add(new ReplayFrame(runtime.Time.RealDeltaSeconds, input?.Capture() ?? default,
            screen?.Width ?? 0, screen?.Height ?? 0, focus, pause));
    }
}
