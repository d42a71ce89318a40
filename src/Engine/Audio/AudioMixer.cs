namespace Engine.Audio;

/// <summary>
/// The game's own mix: mono voices summed at one rate, each with a short gain ramp (no clicks when a
/// level changes, a voice pauses or stops), then a peak limiter so several loud sounds at once stay
/// below full scale. Fixed arrays only: mixing allocates nothing. Not thread-safe; the owner locks.
/// </summary>
public sealed class AudioMixer
{
    public const int SampleRate = 44100;
    /// <summary>The limiter's ceiling: about -1 dBFS, so the mix never reaches full scale.</summary>
    public const float Ceiling = 0.89f;
    public const int MaxVoices = 64;

    // 5 ms from silence to full level and back.
    private const float RampPerSample = 1f / (0.005f * SampleRate);
    // The limiter lets go over about 0.2 s, slowly enough not to pump audibly.
    private const float LimiterRelease = 1f / (0.2f * SampleRate);

    private struct Voice
    {
        public float[]? Samples;
        public double Position;
        public double Step;
        public float Gain;
        public float Target;
        public bool Loop;
        public bool Paused;
        public bool Stopping;
        public int Id;
    }

    private readonly Voice[] voices = new Voice[MaxVoices];
    private float limiterGain = 1f;
    private int nextId = 1;

    /// <summary>Highest absolute sample the mix has produced (after the limiter).</summary>
    public float Peak { get; private set; }

    /// <summary>Starts a voice and returns its id (never 0). With every slot busy the one-shot nearest its end gives way.</summary>
    public int Start(float[] samples, int clipRate, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(samples);
        int slot = FreeSlot();
        int id = nextId++;
        if (nextId == int.MaxValue) nextId = 1;
        float v = Level(volume);
        voices[slot] = new Voice
        {
            Samples = samples, Position = 0, Step = clipRate / (double)SampleRate, Loop = loop, Id = id,
            // A one-shot starts at its level (its own attack shapes it); a loop fades in over the ramp.
            Gain = loop ? 0f : v, Target = v,
        };
        return id;
    }

    public void Stop(int id)
    {
        int i = Find(id);
        if (i >= 0) voices[i].Stopping = true;
    }

    public void SetVolume(int id, float volume)
    {
        int i = Find(id);
        if (i >= 0) voices[i].Target = Level(volume);
    }

    public void SetPaused(int id, bool paused)
    {
        int i = Find(id);
        if (i >= 0) voices[i].Paused = paused;
    }

    /// <summary>True while the voice sounds or waits paused; false once it ended or was stopped.</summary>
    public bool IsPlaying(int id)
    {
        int i = Find(id);
        return i >= 0 && !voices[i].Stopping;
    }

    public int ActiveVoices
    {
        get
        {
            int n = 0;
            for (int i = 0; i < voices.Length; i++) if (voices[i].Samples is not null) n++;
            return n;
        }
    }

    /// <summary>Writes the next <c>output.Length</c> samples of the mix.</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        for (int i = 0; i < voices.Length; i++)
            if (voices[i].Samples is not null) MixVoice(ref voices[i], output, write: true);
        float g = limiterGain, peak = Peak;
        for (int s = 0; s < output.Length; s++)
        {
            float x = output[s];
            if (!float.IsFinite(x)) x = 0f;
            float a = MathF.Abs(x);
            if (g < 1f) g = MathF.Min(1f, g + LimiterRelease);
            if (a * g > Ceiling) g = Ceiling / a;
            x = Math.Clamp(x * g, -Ceiling, Ceiling);
            output[s] = x;
            if (MathF.Abs(x) > peak) peak = MathF.Abs(x);
        }
        limiterGain = g;
        Peak = peak;
    }

    /// <summary>Moves every voice on by <paramref name="frames"/> samples without mixing (nobody listens).</summary>
    public void Skip(int frames)
    {
        for (int i = 0; i < voices.Length; i++)
            if (voices[i].Samples is not null) MixVoice(ref voices[i], frames);
    }

    private static void MixVoice(ref Voice v, int frames) => MixVoice(ref v, Span<float>.Empty, frames, write: false);

    private static void MixVoice(ref Voice v, Span<float> output, bool write) => MixVoice(ref v, output, output.Length, write);

    private static void MixVoice(ref Voice v, Span<float> output, int frames, bool write)
    {
        var samples = v.Samples!;
        int length = samples.Length;
        if (length == 0) { v = default; return; }
        double pos = v.Position, step = v.Step;
        float gain = v.Gain;
        for (int s = 0; s < frames; s++)
        {
            float target = v.Paused || v.Stopping ? 0f : v.Target;
            if (gain < target) gain = MathF.Min(target, gain + RampPerSample);
            else if (gain > target) gain = MathF.Max(target, gain - RampPerSample);
            if (gain == 0f && target == 0f)
            {
                if (v.Stopping) { v = default; return; }
                // Paused (or silent) at rest: the voice waits where it is.
                if (v.Paused) continue;
            }
            int i0 = (int)pos;
            if (write)
            {
                float frac = (float)(pos - i0);
                int i1 = i0 + 1;
                float b = i1 < length ? samples[i1] : v.Loop ? samples[0] : 0f;
                output[s] += (samples[i0] + (b - samples[i0]) * frac) * gain;
            }
            pos += step;
            if (pos >= length)
            {
                if (!v.Loop) { v = default; return; }
                pos -= length;
            }
        }
        v.Position = pos;
        v.Gain = gain;
    }

    private int FreeSlot()
    {
        int best = -1;
        double mostDone = -1;
        for (int i = 0; i < voices.Length; i++)
        {
            if (voices[i].Samples is null) return i;
            if (voices[i].Loop) continue;
            double done = voices[i].Position / voices[i].Samples!.Length;
            if (done > mostDone) { mostDone = done; best = i; }
        }
        return best >= 0 ? best : 0;
    }

    private int Find(int id)
    {
        if (id == 0) return -1;
        for (int i = 0; i < voices.Length; i++)
            if (voices[i].Id == id && voices[i].Samples is not null) return i;
        return -1;
    }

    private static float Level(float volume) => float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f;
}
