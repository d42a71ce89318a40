using Engine.Core;

namespace Engine.Audio;

/// <summary>
/// The game's audio output: every clip is mixed here by <see cref="AudioMixer"/>. A sound device pulls
/// the mix from its own thread (<see cref="Pull"/>); without one the mix follows the run's clock at the end
/// of each frame. Either way the mix can be recorded to a WAV file, with a cue per sound begun, so what the
/// game played can be checked without speakers. Steady play allocates nothing: clips are decoded once.
/// </summary>
public sealed class MixerAudioBackend : IAudioBackend, IDisposable
{
    public const int SampleRate = AudioMixer.SampleRate;
    private const int BlockSamples = 2048;
    // What the device thread may get ahead of the frames by before a recording drops samples: 2 s.
    private const int RingSamples = SampleRate * 2;

    private readonly AudioMixer mixer = new();
    private readonly Lock gate = new();
    private readonly Dictionary<AudioClip, float[]?> decoded = new(ReferenceEqualityComparer.Instance);
    private readonly Runtime? runtime;
    private readonly float[] block = new float[BlockSamples];
    private readonly Action endOfFrame;
    private WavWriter? recorder;
    private string? recordPath;
    private readonly List<AudioCue> cues = new(1024);
    private long mixedSamples;
    private long flushedAt;
    private bool pulled;
    private float[]? ring;
    private long ringWritten, ringRead;
    private bool disposed;

    /// <param name="runtime">The run whose clock the mix follows when no device pulls it; its end of frame advances the mix.</param>
    public MixerAudioBackend(Runtime? runtime = null)
    {
        this.runtime = runtime;
        endOfFrame = Advance;
        runtime?.AddStageHandler(FrameStage.EndOfFrame, endOfFrame);
    }

    /// <summary>Records the mix from now on to <paramref name="path"/>; the cues go beside it (<see cref="CuesPath"/>).</summary>
    public void RecordTo(string path)
    {
        var writer = WavWriter.Create(path, SampleRate);
        lock (gate)
        {
            recorder?.Dispose();
            recorder = writer;
            recordPath = path;
            cues.Clear();
            ring = pulled ? new float[RingSamples] : null;
            // A recording starts at the current point of the run's clock, silence before it.
            if (!pulled && runtime is not null) mixedSamples = Math.Max(mixedSamples, DueSamples());
            ringWritten = ringRead = 0;
        }
    }

    /// <summary>The cue list of a recording at <paramref name="wavPath"/>: the same name ending in ".cues.tsv".</summary>
    public static string CuesPath(string wavPath) => Path.ChangeExtension(wavPath, null) + ".cues.tsv";

    /// <summary>A sound device pulls the mix from now on (<see cref="Pull"/>); the frames no longer advance it.</summary>
    public void AttachDevice()
    {
        lock (gate)
        {
            pulled = true;
            if (recorder is not null && ring is null) ring = new float[RingSamples];
        }
    }

    public bool IsRecording => recorder is not null;
    public IReadOnlyList<AudioCue> Cues => cues;
    /// <summary>The highest absolute sample mixed so far.</summary>
    public float Peak { get { lock (gate) return mixer.Peak; } }
    public double SecondsMixed { get { lock (gate) return mixedSamples / (double)SampleRate; } }
    public int ActiveVoices { get { lock (gate) return mixer.ActiveVoices; } }

    public void PlayOneShot(AudioClip clip, float volume) => Start(clip, volume, loop: false);

    public int StartVoice(AudioClip clip, float volume, bool loop) => Start(clip, volume, loop);

    public void StopVoice(int voice) { lock (gate) mixer.Stop(voice); }

    public void SetVoiceVolume(int voice, float volume) { lock (gate) mixer.SetVolume(voice, volume); }

    public void SetVoicePaused(int voice, bool paused) { lock (gate) mixer.SetPaused(voice, paused); }

    public bool IsVoicePlaying(int voice) { lock (gate) return mixer.IsPlaying(voice); }

    private int Start(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var samples = Samples(clip);
        if (samples is null) return 0;
        lock (gate)
        {
            if (recorder is not null) cues.Add(new AudioCue(mixedSamples / (double)SampleRate, clip.Name, volume, loop));
            return mixer.Start(samples, clip.SampleRate > 0 ? clip.SampleRate : SampleRate, volume, loop);
        }
    }

    /// <summary>The device's thread asks for the next <c>output.Length</c> samples.</summary>
    public void Pull(Span<float> output)
    {
        lock (gate)
        {
            mixer.Mix(output);
            mixedSamples += output.Length;
            if (recorder is null || ring is null) return;
            foreach (float x in output)
            {
                // The frames stalled for longer than the ring holds: the recording loses these, not the speakers.
                if (ringWritten - ringRead >= ring.Length) break;
                ring[ringWritten++ % ring.Length] = x;
            }
        }
    }

    /// <summary>End of a frame: without a device the mix catches up with the run's clock; a recording is written on.</summary>
    public void Advance()
    {
        lock (gate)
        {
            if (disposed) return;
            if (pulled) DrainRing();
            else if (runtime is not null)
            {
                long due = DueSamples() - mixedSamples;
                while (due > 0)
                {
                    int n = (int)Math.Min(due, BlockSamples);
                    if (recorder is not null)
                    {
                        var span = block.AsSpan(0, n);
                        mixer.Mix(span);
                        recorder.Write(span);
                    }
                    else mixer.Skip(n);
                    mixedSamples += n;
                    due -= n;
                }
            }
            if (recorder is not null && recorder.SamplesWritten - flushedAt >= SampleRate)
            {
                flushedAt = recorder.SamplesWritten;
                recorder.Flush();
            }
        }
    }

    private void DrainRing()
    {
        if (recorder is null || ring is null) return;
        while (ringRead < ringWritten)
        {
            int start = (int)(ringRead % ring.Length);
            int n = (int)Math.Min(ringWritten - ringRead, ring.Length - start);
            recorder.Write(ring.AsSpan(start, n));
            ringRead += n;
        }
    }

    private long DueSamples() => (long)Math.Round(runtime!.Time.RealtimeSinceStartupAsDouble * SampleRate);

    /// <summary>The clip as mono samples at its own rate, decoded on its first play; null if it cannot be played.</summary>
    private float[]? Samples(AudioClip clip)
    {
        if (decoded.TryGetValue(clip, out var samples)) return samples;
        try
        {
            if (clip.Samples is { } raw) samples = clip.Channels == 1 ? raw : Downmix(raw, clip.Channels);
            else if (clip.FilePath is { } path && path.EndsWith(".wav", StringComparison.OrdinalIgnoreCase)) samples = WavFile.ReadMono(path).Samples;
            else Log.Warning($"Sound '{clip.Name}' is not a WAV file; only WAV clips are mixed, so it stays silent.");
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Warning($"Sound '{clip.Name}' could not be read ({e.Message}); it stays silent.");
            samples = null;
        }
        decoded[clip] = samples;
        return samples;
    }

    private static float[] Downmix(float[] interleaved, int channels)
    {
        var mono = new float[interleaved.Length / channels];
        for (int i = 0; i < mono.Length; i++)
        {
            float s = 0;
            for (int c = 0; c < channels; c++) s += interleaved[i * channels + c];
            mono[i] = s / channels;
        }
        return mono;
    }

    /// <summary>Ends a recording: the rest is written, the header closed and the cue list put beside it.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            if (pulled) DrainRing();
            disposed = true;
            runtime?.RemoveStageHandler(FrameStage.EndOfFrame, endOfFrame);
            if (recorder is null) return;
            recorder.Dispose();
            recorder = null;
            if (recordPath is not null) WriteCues(CuesPath(recordPath));
        }
    }

    private void WriteCues(string path)
    {
        var w = new System.Text.StringBuilder();
        w.Append("seconds\tsound\tvolume\tloop\n");
        foreach (var c in cues)
            w.Append(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{c.Seconds:0.000}\t{c.Clip}\t{c.Volume:0.###}\t{(c.Loop ? "loop" : "once")}\n"));
        if (!Hosting.GuardedFile.TryWriteAtomically(path, Hosting.FileRole.AudioRecording, System.Text.Encoding.UTF8.GetBytes(w.ToString()), out var problem, flushToDisk: false))
            Log.Warning($"The audio cue list could not be written: {problem}");
    }
}
