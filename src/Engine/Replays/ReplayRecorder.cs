using Engine.Core;
using Engine.Input;

namespace Engine.Replays;

/// <summary>
/// Records the frames of a runtime while asked to: each frame's real duration and the input the game
/// reads (taken after every input provider wrote it, the autopilot too), the screen size and focus or
/// pause changes, and the state hash after every fixed step. Frames are kept as they go into the file
/// (a byte or nine each in steady play) in room kept between levels for about seven minutes of play at
/// 60 frames a second, so steady play allocates nothing.
/// </summary>
public sealed class ReplayRecorder
{
    private readonly Runtime runtime;
    private byte[] frames = new byte[256 * 1024];
    private int frameBytes, frameCount;
    private ReplayFrame lastFrame = ReplayFrameCodec.Before;
    private uint[] steps = new uint[32 * 1024];
    private int stepCount;
    // Where the last captured frame began, to end a recording before it.
    private int lastFrameStartBytes, lastFrameStartSteps, lastCaptureFrame = -1;
    private ulong runningBeforeLastFrame, running;

    private ReplayRecorder(Runtime runtime)
    {
        this.runtime = runtime;
        runtime.AddStageHandler(FrameStage.Input, Capture);
        var stateHash = StateHash.For(runtime);
        stateHash.Stepped += (_, hash) =>
        {
            if (!IsRecording) return;
            if (stepCount == steps.Length) Array.Resize(ref steps, steps.Length * 2);
            steps[stepCount++] = (uint)hash;
            // Kept here: a scene load (a level restarted) starts the state hash afresh before the recording ends.
            running = stateHash.Running;
        };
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

    public int FrameCount => frameCount;

    /// <summary>Whether this frame's input is recorded yet (it is once the input providers have written it).</summary>
    public bool CapturedThisFrame => lastCaptureFrame == runtime.Time.FrameCount;

    /// <summary>Starts a recording afresh (at a scene's load: the state hash counts its steps from there).</summary>
    public void Begin()
    {
        frameBytes = frameCount = stepCount = 0;
        running = 0;
        lastFrame = ReplayFrameCodec.Before;
        IsRecording = true;
    }

    /// <summary>Drops the recording under way.</summary>
    public void Cancel() => IsRecording = false;

    /// <summary>
    /// Ends the recording; the replay holds copies of what was recorded. <paramref name="beforeLastFrame"/>
    /// ends it where the last frame began: the level was ended from outside the game before that frame
    /// ran (the autopilot giving up), which no replay of the input would repeat.
    /// </summary>
    public Replay Finish(string programVersion, string contentDigest, IReadOnlyDictionary<string, string> start, string result, double seconds, bool beforeLastFrame = false)
    {
        IsRecording = false;
        ulong final = running;
        if (beforeLastFrame && frameCount > 0)
        {
            frameBytes = lastFrameStartBytes;
            stepCount = lastFrameStartSteps;
            frameCount--;
            final = runningBeforeLastFrame;
        }
        return new Replay
        {
            ProgramVersion = programVersion,
            ContentDigest = contentDigest,
            Start = new Dictionary<string, string>(start),
            Result = result,
            Seconds = seconds,
            Frames = RecordedFrames(),
            StepHashes = steps.AsSpan(0, stepCount).ToArray(),
            FinalHash = final,
        };
    }

    private ReplayFrame[] RecordedFrames()
    {
        var result = new ReplayFrame[frameCount];
        int at = 0;
        var last = ReplayFrameCodec.Before;
        for (int i = 0; i < frameCount; i++) result[i] = last = ReplayFrameCodec.Decode(frames.AsSpan(0, frameBytes), ref at, last);
        return result;
    }

    private void Capture()
    {
        if (!IsRecording) return;
        var input = runtime.GetService<InputState>();
        var screen = runtime.GetService<ScreenState>();
        var (focus, pause) = runtime.PendingApplicationChanges;
        var frame = new ReplayFrame(runtime.Time.RealDeltaSeconds, input?.Capture() ?? default,
            screen?.Width ?? 0, screen?.Height ?? 0, focus, pause);
        if (frameBytes + ReplayFrameCodec.MaxFrameBytes > frames.Length) Array.Resize(ref frames, frames.Length * 2);
        lastFrameStartBytes = frameBytes;
        lastFrameStartSteps = stepCount;
        runningBeforeLastFrame = running;
        lastCaptureFrame = runtime.Time.FrameCount;
        frameBytes += ReplayFrameCodec.Encode(frames.AsSpan(frameBytes), frame, lastFrame);
        frameCount++;
        lastFrame = frame;
    }
}
