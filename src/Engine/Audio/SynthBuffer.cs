namespace Engine.Audio;

/// <summary>
/// A small synthesiser for designed sounds: notes are added at a time into one buffer (soft sines,
/// electric-piano and bell FM tones, plucks, filtered noise, pitch drops), then an echo or a room and
/// a level. Oscillators read one shared sine table, so a whole music loop renders in tens of milliseconds.
/// </summary>
public sealed class SynthBuffer
{
    private const int TableBits = 12;
    private const int TableSize = 1 << TableBits;
    private static readonly float[] SineTable = MakeTable();

    private readonly float[] data;

    public SynthBuffer(float seconds, int sampleRate = 44100)
    {
        if (!(seconds > 0)) throw new ArgumentOutOfRangeException(nameof(seconds), "A sound needs a positive length.");
        SampleRate = sampleRate;
        data = new float[(int)MathF.Ceiling(seconds * sampleRate)];
    }

    private SynthBuffer(float[] data, int sampleRate)
    {
        this.data = data;
        SampleRate = sampleRate;
    }

    /// <summary>
    /// The first <paramref name="loopSeconds"/> as a seamless loop: what rings on past the end (notes'
    /// releases) is laid over the start, where it sounds when the loop comes round.
    /// </summary>
    public SynthBuffer Loop(float loopSeconds)
    {
        int n = Math.Min(data.Length, (int)MathF.Round(loopSeconds * SampleRate));
        var loop = new float[n];
        for (int i = 0; i < data.Length; i++) loop[i % n] += data[i];
        return new SynthBuffer(loop, SampleRate);
    }

    public int SampleRate { get; }
    public float[] Data => data;
    public float Seconds => data.Length / (float)SampleRate;

    /// <summary>Equal-tempered frequency of a MIDI note (69 = A4 = 440 Hz).</summary>
    public static float Note(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    private static float[] MakeTable()
    {
        var t = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++) t[i] = MathF.Sin(MathF.Tau * i / TableSize);
        return t;
    }

    /// <summary>Sine of a phase in turns (any real number).</summary>
    private static float Sin(double turns)
    {
        double p = turns - Math.Floor(turns);
        float x = (float)(p * TableSize);
        int i = (int)x;
        float f = x - i;
        return SineTable[i] + (SineTable[i + 1] - SineTable[i]) * f;
    }

    /// <summary>
    /// Attack (a raised-cosine rise), exponential decay with time constant <c>decay</c> (0: none), and a short
    /// release closing the note. Stepped per sample by multiplication, as the notes of a loop are many.
    /// </summary>
    private struct Envelope
    {
        private readonly float attack, length, release, factor;
        private float decayed;

        public Envelope(float attack, float decay, float length, int rate)
        {
            this.attack = attack;
            this.length = length;
            release = MathF.Min(0.02f, length * 0.3f);
            factor = decay > 0 ? MathF.Exp(-1f / (decay * rate)) : 1f;
            decayed = 1f;
        }

        /// <summary>The level at time <paramref name="t"/> into the note; call once per sample, in order.</summary>
        public float Next(float t)
        {
            float v = decayed;
            decayed *= factor;
            if (t < attack) v *= 0.5f - 0.5f * MathF.Cos(MathF.PI * t / attack);
            float left = length - t;
            if (left < release) v *= MathF.Max(0f, left / release);
            return v;
        }
    }

    private (int Start, int End) Span(float at, float length)
    {
        int s = Math.Max(0, (int)(at * SampleRate));
        int e = Math.Min(data.Length, (int)((at + length) * SampleRate));
        return (s, e);
    }

    /// <summary>A sine gliding exponentially from <paramref name="from"/> to <paramref name="to"/> Hz; a few harmonics colour it.</summary>
    public SynthBuffer Tone(float at, float length, float from, float to, float gain, float attack = 0.004f, float decay = 0, float harmonic2 = 0, float harmonic3 = 0)
    {
        var (s, e) = Span(at, length);
        double phase = 0;
        var env = new Envelope(attack, decay, length, SampleRate);
        // An exponential glide is a constant ratio per sample.
        float f = from, glide = MathF.Pow(to / from, 1f / (length * SampleRate));
        for (int i = s; i < e; i++)
        {
            float t = (i - s) / (float)SampleRate;
            f *= glide;
            phase += f / SampleRate;
            float v = Sin(phase) + harmonic2 * Sin(phase * 2) + harmonic3 * Sin(phase * 3);
            data[i] += v * gain * env.Next(t);
        }
        return this;
    }

    /// <summary>
    /// Two-operator FM: <paramref name="ratio"/> 1 gives an electric piano, a non-integer ratio (3.5, 1.4) a bell.
    /// The brightness (<paramref name="index"/>) fades faster than the note, as a struck tone's does.
    /// </summary>
    public SynthBuffer Fm(float at, float length, float frequency, float gain, float ratio = 1f, float index = 1.5f, float decay = 0.5f, float attack = 0.003f, float detuneCents = 0f)
    {
        var (s, e) = Span(at, length);
        float f = frequency * MathF.Pow(2f, detuneCents / 1200f);
        double step = f / SampleRate, modStep = f * ratio / SampleRate;
        var env = new Envelope(attack, decay, length, SampleRate);
        float brightness = index / MathF.Tau, dim = MathF.Exp(-1f / (decay * 0.4f * SampleRate));
        for (int i = s; i < e; i++)
        {
            int k = i - s;
            float t = k / (float)SampleRate;
            float v = Sin(k * step + brightness * Sin(k * modStep));
            brightness *= dim;
            data[i] += v * gain * env.Next(t);
        }
        return this;
    }

    /// <summary>A soft sustained note (two slightly detuned sines), for pads.</summary>
    public SynthBuffer Pad(float at, float length, float frequency, float gain, float attack = 0.6f, float release = 0.8f)
    {
        var (s, e) = Span(at, length + release);
        double a = frequency * 1.0017 / SampleRate, b = frequency * 0.9983 / SampleRate, c = frequency * 2.001 / SampleRate;
        for (int i = s; i < e; i++)
        {
            int k = i - s;
            float t = k / (float)SampleRate;
            float env = t < attack ? 0.5f - 0.5f * MathF.Cos(MathF.PI * t / attack) : 1f;
            if (t > length) env *= MathF.Max(0f, 1f - (t - length) / release);
            float v = Sin(k * a) + Sin(k * b) + 0.15f * Sin(k * c);
            data[i] += v * 0.5f * gain * env;
        }
        return this;
    }

    /// <summary>Noise through a resonant band-pass whose centre moves from <paramref name="fromHz"/> to <paramref name="toHz"/>.</summary>
    public SynthBuffer Noise(float at, float length, float fromHz, float toHz, float gain, float attack = 0.002f, float decay = 0, float q = 1.2f, int seed = 7)
    {
        var (s, e) = Span(at, length);
        uint rng = (uint)seed * 2654435761u | 1u;
        float low = 0, band = 0;
        var env = new Envelope(attack, decay, length, SampleRate);
        float fc = fromHz, glide = MathF.Pow(toHz / fromHz, 1f / (length * SampleRate));
        for (int i = s; i < e; i++)
        {
            float t = (i - s) / (float)SampleRate;
            fc *= glide;
            // A state-variable filter: stable while the centre stays below a sixth of the rate.
            float f = 2f * MathF.Sin(MathF.PI * MathF.Min(fc, SampleRate / 6f) / SampleRate);
            rng ^= rng << 13; rng ^= rng >> 17; rng ^= rng << 5;
            float x = (rng & 0xFFFF) / 32768f - 1f;
            low += f * band;
            float high = x - low - band / q;
            band += f * high;
            data[i] += band * gain * env.Next(t);
        }
        return this;
    }

    /// <summary>Feedback echo: each repeat <paramref name="delay"/> s later and <paramref name="feedback"/> as loud.</summary>
    public SynthBuffer Echo(float delay, float feedback, float mix = 0.5f)
    {
        int d = Math.Max(1, (int)(delay * SampleRate));
        var wet = new float[data.Length];
        for (int i = d; i < data.Length; i++) wet[i] = (data[i - d] + wet[i - d]) * feedback;
        for (int i = 0; i < data.Length; i++) data[i] += wet[i] * mix;
        return this;
    }

    /// <summary>
    /// A soft room (four damped combs and two all-passes). With <paramref name="wrap"/> the buffer is a loop:
    /// the room is run over it twice and the second pass kept, so the tail of the end rings into the start.
    /// </summary>
    public SynthBuffer Room(float mix, float size = 0.84f, float damping = 0.3f, bool wrap = false)
    {
        int[] combs = { 1557, 1617, 1491, 1422 };
        int[] passes = { 556, 341 };
        float scale = SampleRate / 44100f;
        var combBuf = new float[combs.Length][];
        var combAt = new int[combs.Length];
        var combLow = new float[combs.Length];
        for (int c = 0; c < combs.Length; c++) combBuf[c] = new float[Math.Max(1, (int)(combs[c] * scale))];
        var passBuf = new float[passes.Length][];
        var passAt = new int[passes.Length];
        for (int p = 0; p < passes.Length; p++) passBuf[p] = new float[Math.Max(1, (int)(passes[p] * scale))];
        var wet = new float[data.Length];
        int rounds = wrap ? 2 : 1;
        for (int round = 0; round < rounds; round++)
        {
            for (int i = 0; i < data.Length; i++)
            {
                float x = data[i] * 0.25f, y = 0;
                for (int c = 0; c < combs.Length; c++)
                {
                    var buf = combBuf[c];
                    float o = buf[combAt[c]];
                    combLow[c] = o * (1 - damping) + combLow[c] * damping;
                    buf[combAt[c]] = x + combLow[c] * size;
                    combAt[c] = (combAt[c] + 1) % buf.Length;
                    y += o;
                }
                for (int p = 0; p < passes.Length; p++)
                {
                    var buf = passBuf[p];
                    float o = buf[passAt[p]];
                    buf[passAt[p]] = y + o * 0.5f;
                    passAt[p] = (passAt[p] + 1) % buf.Length;
                    y = o - y * 0.5f;
                }
                wet[i] = y;
            }
        }
        for (int i = 0; i < data.Length; i++) data[i] += wet[i] * mix;
        return this;
    }

    /// <summary>Scales the whole sound so its loudest sample is <paramref name="peak"/>.</summary>
    public SynthBuffer Level(float peak)
    {
        float max = 0;
        foreach (float x in data) max = MathF.Max(max, MathF.Abs(x));
        if (max > 0) for (int i = 0; i < data.Length; i++) data[i] *= peak / max;
        return this;
    }

    /// <summary>Fades the last <paramref name="seconds"/> to silence, so a one-shot ends without a click.</summary>
    public SynthBuffer FadeOut(float seconds = 0.03f)
    {
        int n = Math.Min(data.Length, (int)(seconds * SampleRate));
        for (int i = 0; i < n; i++) data[data.Length - 1 - i] *= i / (float)n;
        return this;
    }
}
