using Engine.Audio;
using Tovask.Scripts.Systems.AudioSystem;

namespace _Drenvik_.Content;

/// <summary>
/// The game's music, synthesised in-house: a calm eight-bar loop in C major at 80 beats a minute
/// (Cmaj7 Am7 Fmaj7 G6 | Cmaj7 Em7 Fmaj7 Gsus4-G) of soft pads, a plucked electric piano, a round bass,
/// a bell melody and a whisper of shaker, in a small room. The loop is made seamless: every note's ring
/// past the end is laid over the start and the room runs round the seam.
/// </summary>
public static class GameMusic
{
    private const float Bpm = 80f;
    private const float Beat = 60f / Bpm;
    private const float Bar = 4 * Beat;
    private const int Bars = 8;
    public const float LoopSeconds = Bars * Bar;
    // Music needs no more than this; half the one-shots' rate halves its memory and render time.
    private const int Rate = 22050;

    public static readonly AudioClip Calm = AudioClip.Rendered("Music Calm", RenderCalm, Rate);

    /// <summary>Seconds the music takes to fade in when it first starts.</summary>
    public const float FadeInSeconds = 2f;

    /// <summary>
    /// Starts the music unless it already plays (it runs on across level loads). Called as a level's menu opens;
    /// the loop was rendered in the background since start-up, so this waits only if that is not done yet.
    /// </summary>
    public static void EnsurePlaying()
    {
        if (AudioManager.Behaviour is not { } audio || audio.CurrentMusic == Calm) return;
        Calm.Prepare();
        AudioManager.PlayMusic(Calm, FadeInSeconds);
    }

    private static readonly (int Bass, int[] Chord)[] Progression =
    {
        (48, new[] { 60, 64, 67, 71 }), // Cmaj7
        (45, new[] { 57, 60, 64, 67 }), // Am7
        (41, new[] { 57, 60, 64, 65 }), // Fmaj7
        (43, new[] { 59, 62, 64, 67 }), // G6
        (48, new[] { 60, 64, 67, 71 }), // Cmaj7
        (40, new[] { 55, 59, 62, 64 }), // Em7
        (41, new[] { 57, 60, 64, 65 }), // Fmaj7
        (43, new[] { 60, 62, 67, 67 }), // Gsus4, resolving to G in the second half
    };

    // (bar, beat, note, beats): a slow line on the pentatonic, answering itself every two bars.
    private static readonly (int Bar, float Beat, int Note, float Beats)[] Melody =
    {
        (0, 0, 76, 2.5f), (0, 3, 79, 1),
        (1, 0, 76, 1.5f), (1, 2, 74, 1), (1, 3, 72, 1),
        (2, 0, 72, 2), (2, 2.5f, 69, 1.5f),
        (3, 0, 74, 3.5f),
        (4, 0, 76, 2), (4, 2, 79, 1), (4, 3, 81, 1),
        (5, 0, 79, 2), (5, 2, 76, 1), (5, 3, 74, 1),
        (6, 0, 72, 2), (6, 2, 69, 1), (6, 3, 72, 1),
        (7, 0, 74, 2), (7, 2, 71, 2),
    };

    private static readonly int[] ArpeggioOrder = { 0, 2, 1, 3, 2, 1, 3, 2 };
    private static readonly float[] ArpeggioTouch = { 0.9f, 0.55f, 0.7f, 0.55f, 0.8f, 0.55f, 0.7f, 0.5f };

    private static float[] RenderCalm()
    {
        var b = new SynthBuffer(LoopSeconds + 3f, Rate);
        for (int bar = 0; bar < Bars; bar++)
        {
            float t0 = bar * Bar;
            var (bass, chord) = Progression[bar];
            foreach (int note in chord) b.Pad(t0, Bar - 0.2f, SynthBuffer.Note(note), 0.09f, attack: 0.5f, release: 1.0f);
            b.Tone(t0, Beat * 1.8f, SynthBuffer.Note(bass), SynthBuffer.Note(bass), 0.32f, attack: 0.02f, decay: 0.9f, harmonic2: 0.35f);
            b.Tone(t0 + 2 * Beat, Beat * 1.4f, SynthBuffer.Note(bass + 7), SynthBuffer.Note(bass + 7), 0.22f, attack: 0.02f, decay: 0.7f, harmonic2: 0.3f);
            for (int step = 0; step < 8; step++)
            {
                int tone = chord[ArpeggioOrder[step]] + 12;
                // The last bar's second half turns the sus4 into the G major it leans toward.
                if (bar == Bars - 1 && step >= 4 && tone == 72) tone = 71;
                b.Fm(t0 + step * Beat / 2, 0.9f, SynthBuffer.Note(tone), 0.075f * ArpeggioTouch[step], ratio: 1f, index: 1.1f, decay: 0.35f, attack: 0.004f, detuneCents: step % 2 == 0 ? 3f : -3f);
                // Off-beat shaker, barely there.
                b.Noise(t0 + step * Beat / 2 + Beat / 4, 0.06f, 3200f, 3600f, step % 2 == 0 ? 0.03f : 0.018f, attack: 0.004f, decay: 0.015f, q: 2.5f, seed: 31 + step);
            }
        }
        foreach (var (bar, beat, note, beats) in Melody)
        {
            float at = bar * Bar + beat * Beat;
            float length = beats * Beat + 0.6f;
            b.Fm(at, length, SynthBuffer.Note(note), 0.13f, ratio: 3.5f, index: 0.7f, decay: 0.6f, attack: 0.01f);
            b.Fm(at, length, SynthBuffer.Note(note), 0.06f, ratio: 1f, index: 0.5f, decay: 0.8f, attack: 0.02f, detuneCents: 5f);
        }
        return b.Loop(LoopSeconds).Room(0.35f, size: 0.86f, damping: 0.35f, wrap: true).Level(0.8f).Data;
    }
}
