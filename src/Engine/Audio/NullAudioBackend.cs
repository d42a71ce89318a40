/*
 * Keeps a table of started voices with their start times and works out from the run's clock
 * whether each would still be sounding. A voice leaves the table when stopped, or when a query
 * finds its time is up.
 */
using Engine.Core;

namespace Engine.Audio;

/// <summary>Silence that keeps the bookkeeping (what played, what still plays), for headless runs and machines without a sound device.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    private readonly Runtime? runtime;
    private readonly Dictionary<int, (AudioClip Clip, bool Loop, double Start)> voices = new();
    /// <summary>
    /// Starts at 1 because AudioSource reads voice 0 as nothing playing.
    /// </summary>
    private int nextVoice = 1;

    public NullAudioBackend(Runtime? runtime = null) { this.runtime = runtime; }

    public int OneShotsPlayed { get; private set; }
    public AudioClip? LastOneShot { get; private set; }
    public float LastOneShotVolume { get; private set; }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        OneShotsPlayed++;
        LastOneShot = clip;
        LastOneShotVolume = volume;
    }

    public int StartVoice(AudioClip clip, float volume, bool loop)
    {
        int id = nextVoice++;
        voices[id] = (clip, loop, Now);
        return id;
    }

    public void StopVoice(int voice) => voices.Remove(voice);
    public void SetVoiceVolume(int voice, float volume) { }
    public void SetVoicePaused(int voice, bool paused) { }

    public bool IsVoicePlaying(int voice)
    {
        if (!voices.TryGetValue(voice, out var v)) return false;
        // A 2 s clip begun at 10 s plays until 12 s; one of length 0 has ended at once.
        if (v.Loop || Now - v.Start < v.Clip.Length) return true;
        voices.Remove(voice);
        return false;
    }

    /// <summary>
    /// Without a runtime time stands at 0, so a clip with any length plays until stopped.
    /// </summary>
    private double Now => runtime?.Time.RealtimeSinceStartupAsDouble ?? 0;
}
