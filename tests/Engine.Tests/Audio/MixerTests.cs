/*
 * Tests the audio mixer directly, and through a headless host that records its sound to a WAV
 * file. The direct tests feed generated samples to an AudioMixer and inspect the block that Mix
 * fills. The recording tests fetch the backend from the host's runtime, step frames, and then
 * check the file, the cue list or the allocated bytes. Sine makes the input, and MaxStep measures
 * the largest jump between neighbouring samples, which is how a click would show.
 */
using Engine.Audio;
using Engine.Hosting;

namespace Engine.Tests.Audio;

public sealed class MixerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each gets its own folder
    /// and recordings can't collide.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "drenvik-mixer-" + Guid.NewGuid().ToString("N"));

    public MixerTests() => Directory.CreateDirectory(folder);

    /// <summary>
    /// A file that is still open must not turn a finished test into a failure, so an IOException is
    /// ignored. Other exceptions still surface.
    /// </summary>
    public void Dispose() { try { Directory.Delete(folder, true); } catch (IOException) { } }

    /// <summary>
    /// The length is cut to whole samples and the wave starts at phase zero. It joins up with
    /// itself only when hz times seconds is a whole number, as with 440 × 0.1 = 44.
    /// </summary>
    private static float[] Sine(float hz, float seconds, float amplitude = 1f, int rate = AudioMixer.SampleRate)
    {
        var s = new float[(int)(seconds * rate)];
        for (int i = 0; i < s.Length; i++) s[i] = amplitude * MathF.Sin(MathF.Tau * hz * i / rate);
        return s;
    }

    /// <summary>
    /// Returns 0 for a span with fewer than two samples.
    /// </summary>
    private static float MaxStep(ReadOnlySpan<float> x)
    {
        float m = 0;
        for (int i = 1; i < x.Length; i++) m = MathF.Max(m, MathF.Abs(x[i] - x[i - 1]));
        return m;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(40)]
    public void Any_pile_up_of_full_scale_sounds_stays_under_the_ceiling(int voices)
    {
        var mixer = new AudioMixer();
        var clip = Sine(440f, 0.5f);
        // The voices start on the same sample with the same clip, so their waves add up exactly:
        // 40 voices would reach a peak of about 40 without a limiter.
        for (int i = 0; i < voices; i++) mixer.Start(clip, AudioMixer.SampleRate, 1f, loop: false);
        var out1 = new float[AudioMixer.SampleRate / 2];
        mixer.Mix(out1);
        Assert.True(mixer.Peak <= AudioMixer.Ceiling, $"peak {mixer.Peak}");
        Assert.True(mixer.Peak > 0.5f, $"peak {mixer.Peak}: the limiter should not silence the mix");
    }

    [Fact]
    public void A_loop_plays_across_its_seam_as_one_continuous_wave_and_at_half_rate_is_resampled()
    {
        // 440 Hz fits 44 times in 0.1 s exactly: a seamless loop.
        var loop = Sine(440f, 0.1f, 0.5f);
        var mixer = new AudioMixer();
        int id = mixer.Start(loop, AudioMixer.SampleRate, 1f, loop: true);
        // Half a second holds five passes of the 0.1 s loop, so the output crosses the seam
        // several times.
        var out1 = new float[AudioMixer.SampleRate / 2];
        mixer.Mix(out1);
        // Past the fade-in, no step is bigger than the wave's own steepest one.
        float steepest = MaxStep(loop);
        Assert.True(MaxStep(out1.AsSpan(400)) <= steepest * 1.01f);
        Assert.True(mixer.IsPlaying(id));

        // The same tone stored with half as many samples. Played without resampling it would come
        // out at 880 Hz, with steps about twice as steep, and fail the check below. The tolerance
        // is 5% rather than 1% because the values in between are interpolated.
        var half = Sine(440f, 0.1f, 0.5f, AudioMixer.SampleRate / 2);
        var slow = new AudioMixer();
        slow.Start(half, AudioMixer.SampleRate / 2, 1f, loop: true);
        var out2 = new float[AudioMixer.SampleRate / 2];
        slow.Mix(out2);
        Assert.True(MaxStep(out2.AsSpan(400)) <= steepest * 1.05f);
        // The amplitude of 0.5 must survive resampling, so a smooth but quieter or louder wave
        // fails too.
        Assert.InRange(out2.AsSpan(400).ToArray().Max(), 0.49f, 0.51f);
    }

    [Fact]
    public void A_paused_voice_is_silent_and_goes_on_from_where_it_stopped_and_a_stopped_one_fades_out_and_ends()
    {
        var ramp = new float[AudioMixer.SampleRate];
        // A rising ramp makes each sample value tell the playback position, which is what the
        // resume check reads.
        for (int i = 0; i < ramp.Length; i++) ramp[i] = 0.5f * i / ramp.Length;
        var mixer = new AudioMixer();
        int id = mixer.Start(ramp, AudioMixer.SampleRate, 1f, loop: false);
        var block = new float[4410];
        mixer.Mix(block);
        float before = block[^1];
        mixer.SetPaused(id, true);
        mixer.Mix(block);
        // Mixing twice matters: the first block after the pause may still hold the fade-out, and
        // the second replaces it. Only the second has to be exactly zero.
        mixer.Mix(block);
        Assert.All(block, x => Assert.Equal(0f, x));
        Assert.True(mixer.IsPlaying(id));
        mixer.SetPaused(id, false);
        mixer.Mix(block);
        // On from a few samples past the pause point (the 5 ms fade-out), not from the start (which would read 0.05).
        Assert.InRange(block[^1], before + 0.045f, before + 0.06f);

        mixer.Stop(id);
        // A stopped voice counts as not playing from the call on, although its fade is only
        // rendered by the next Mix. After that block the voice has to be gone.
        Assert.False(mixer.IsPlaying(id));
        mixer.Mix(block);
        Assert.True(MaxStep(block) < 0.01f, "a stop fades out instead of clicking");
        Assert.Equal(0f, block[^1]);
        Assert.Equal(0, mixer.ActiveVoices);
    }

    [Fact]
    public void A_recording_follows_the_run_clock_puts_a_sound_where_it_began_and_stays_readable_before_it_is_closed()
    {
        var path = Path.Combine(folder, "run.wav");
        var host = new HeadlessHost(context: new HostContext { DataDirectory = folder, ContentDirectory = folder, Headless = true, RecordAudioPath = path });
        var audio = Assert.IsType<MixerAudioBackend>(AudioOutput.Of(host.Runtime));
        var clip = AudioClip.FromSamples("beep", Sine(880f, 0.05f, 0.5f));
        // Lets the clock move on first, so that the sound starts well inside the file and a wrong
        // offset would show.
        host.RunFrames(30);
        double at = host.Runtime.Time.RealtimeSinceStartupAsDouble;
        audio.PlayOneShot(clip, 1f);
        host.RunFrames(90);

        // Flushed once a second of sound was written: readable while the run goes on.
        var (early, _) = WavFile.ReadMono(new MemoryStream(File.ReadAllBytes(path)));
        Assert.True(early.Length >= AudioMixer.SampleRate);
        host.Quit();

        var (samples, rate) = WavFile.ReadMono(path);
        Assert.Equal(AudioMixer.SampleRate, rate);
        // The 30 + 90 frames make two seconds. Two samples either way allow for rounding of the
        // frame time.
        Assert.InRange(samples.Length, 2 * rate - 2, 2 * rate + 2);
        // Turns the clock time of the play call into a sample index. Everything before it must be
        // exact silence, and the 200 samples after it must hold the beep.
        int start = (int)Math.Round(at * rate);
        Assert.All(samples.AsSpan(0, start).ToArray(), x => Assert.Equal(0f, x));
        Assert.True(samples.AsSpan(start, 200).ToArray().Max() > 0.3f);
        var cue = Assert.Single(audio.Cues);
        Assert.Equal(("beep", Math.Round(at, 3)), (cue.Clip, Math.Round(cue.Seconds, 3)));
        Assert.Equal("seconds\tsound\tvolume\tloop", File.ReadLines(MixerAudioBackend.CuesPath(path)).First());
    }

    [Fact]
    public void Recording_and_mixing_frame_after_frame_allocates_nothing()
    {
        var path = Path.Combine(folder, "steady.wav");
        var host = new HeadlessHost(context: new HostContext { DataDirectory = folder, ContentDirectory = folder, Headless = true, RecordAudioPath = path });
        var audio = (MixerAudioBackend)AudioOutput.Of(host.Runtime);
        var music = AudioClip.FromSamples("loop", Sine(440f, 0.1f, 0.2f));
        var tick = AudioClip.FromSamples("tick", Sine(1200f, 0.03f, 0.3f));
        int voice = audio.StartVoice(music, 0.25f, loop: true);
        audio.PlayOneShot(tick, 1f);
        // Warm-up: two seconds of frames with both sounds started, so that one-time allocations
        // happen before the measurement.
        host.RunFrames(120);
        // This counter covers the current thread only, so other tests running in parallel don't
        // disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++)
        {
            // Starts 15 one-shots within the 300 frames, while the volume below switches between
            // 0.2 and 0.25 on every frame, so starting and changing sounds are measured as well as
            // plain mixing.
            if (i % 20 == 0) audio.PlayOneShot(tick, 0.5f);
            audio.SetVoiceVolume(voice, 0.2f + i % 2 * 0.05f);
            host.RunFrame();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        host.Quit();
    }
}
