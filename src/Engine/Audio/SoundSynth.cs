/*
 * Computes mono clips sample by sample: Tone advances a phase, shapes it into a wave and applies a
 * fade, and Arpeggio joins several Tone results. Equal arguments, seed included, give the same
 * noise.
 */
namespace Engine.Audio;

/// <summary>Small synthesised sounds (blips, chimes, whooshes) for a game that ships no recordings.</summary>
public static class SoundSynth
{
    /// <summary>A tone gliding from one frequency to another, with a short attack and an exponential fade.</summary>
    public static AudioClip Tone(string name, float frequency, float seconds, float endFrequency = -1, Waveform wave = Waveform.Sine,
        float volume = 0.6f, float attack = 0.005f, int sampleRate = 44100, int seed = 1)
    {
        if (seconds <= 0) throw new ArgumentOutOfRangeException(nameof(seconds), $"Sound '{name}' needs a positive length.");
        if (endFrequency < 0) endFrequency = frequency;
        int n = (int)(seconds * sampleRate);
        var samples = new float[n];
        double phase = 0;
        // The set low bit keeps the state from being 0, where the xorshift in Noise would stay
        // forever.
        uint rng = (uint)seed * 2654435761u | 1u;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)n;
            double f = frequency + (endFrequency - frequency) * t;
            // Phase is summed in cycles, so a changing frequency bends the wave without jumps.
            phase += f / sampleRate;
            float p = (float)(phase - Math.Floor(phase));
            float v = wave switch
            {
                Waveform.Sine => MathF.Sin(p * MathF.Tau),
                Waveform.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
                Waveform.Square => p < 0.5f ? 0.6f : -0.6f,
                _ => Noise(ref rng),
            };
            // Rise, decay and a linear run to zero are multiplied. With the defaults the rise
            // takes about 221 samples; the + 1 avoids 0/0 when attack is 0.
            float env = MathF.Min(1f, i / (attack * sampleRate + 1)) * MathF.Exp(-4.5f * t) * (1 - t);
            samples[i] = v * env * volume;
        }
        return AudioClip.FromSamples(name, samples, sampleRate);
    }

    /// <summary>Several tones one after another (a rising chime).</summary>
    public static AudioClip Arpeggio(string name, float[] frequencies, float noteSeconds, Waveform wave = Waveform.Triangle, float volume = 0.5f, int sampleRate = 44100)
    {
        var parts = new List<float>();
        // Each note has its own attack and fade, and equal start and end frequencies prevent a
        // glide.
        foreach (var f in frequencies) parts.AddRange(Tone(name, f, noteSeconds, f, wave, volume, 0.004f, sampleRate).Samples!);
        return AudioClip.FromSamples(name, parts.ToArray(), sampleRate);
    }

    private static float Noise(ref uint s)
    {
        s ^= s << 13; s ^= s >> 17; s ^= s << 5;
        // The low 16 bits, 0 to 65535, map to -1 up to just under 1.
        return (s & 0xFFFF) / 32768f - 1f;
    }
}
