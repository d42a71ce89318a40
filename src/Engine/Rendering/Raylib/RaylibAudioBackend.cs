/*
 * Plays the engine's clips through raylib in two ways that share one cache of loaded clips.
 * One-shots borrow a clip's ready-made aliases in turn and need no further care, while voices get
 * an alias of their own and an id by which the caller adjusts or stops them. Both paths begin in
 * Load, which fills the cache on first use. Update restarts or releases voices that ran out, and
 * Dispose frees what is left.
 */
using Engine.Audio;
using Engine.Core;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Rendering.Raylib;

/// <summary>
/// Sound through raylib's audio device. Each clip keeps a few aliases so one-shots overlap;
/// looping voices are restarted when they end. Call <see cref="Update"/> once a frame.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private const int AliasesPerClip = 4;

    private sealed class LoadedClip
    {
        public Sound Source;
        public Sound[] Aliases = Array.Empty<Sound>();
        public int Next;
    }

    private sealed class Voice
    {
        public Sound Sound;
        public bool Loop;
        public bool Owned;
    }

    /// <summary>
    /// Keyed by clip reference; a null entry marks a clip that failed to load, so it is neither
    /// retried nor logged again.
    /// </summary>
    private readonly Dictionary<AudioClip, LoadedClip?> clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> voices = new();
    private readonly List<int> ended = new();
    private int nextVoice = 1;

    public void PlayOneShot(AudioClip clip, float volume)
    {
        var loaded = Load(clip);
        if (loaded is null) return;
        // Aliases are used in the order 0, 1, 2, 3, 0, so a fifth one-shot cuts off the first if
        // that is still sounding.
        var s = loaded.Aliases[loaded.Next];
        loaded.Next = (loaded.Next + 1) % loaded.Aliases.Length;
        RL.StopSound(s);
        RL.SetSoundVolume(s, Math.Clamp(volume, 0, 1));
        RL.PlaySound(s);
    }

    public int StartVoice(AudioClip clip, float volume, bool loop)
    {
        var loaded = Load(clip);
        int id = nextVoice++;
        // A clip that failed to load still gets an id; as voices has no entry for it, stopping it
        // does nothing and IsVoicePlaying gives false.
        if (loaded is null) return id;
        var sound = RL.LoadSoundAlias(loaded.Source);
        RL.SetSoundVolume(sound, Math.Clamp(volume, 0, 1));
        RL.PlaySound(sound);
        voices[id] = new Voice { Sound = sound, Loop = loop, Owned = true };
        return id;
    }

    public void StopVoice(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        RL.StopSound(v.Sound);
        RL.UnloadSoundAlias(v.Sound);
    }

    public void SetVoiceVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var v)) RL.SetSoundVolume(v.Sound, Math.Clamp(volume, 0, 1));
    }

    /// <summary>
    /// A looping voice counts as playing even in the gap between its end and the restart in Update.
    /// </summary>
    public bool IsVoicePlaying(int voice) => voices.TryGetValue(voice, out var v) && (v.Loop || RL.IsSoundPlaying(v.Sound));

    /// <summary>Restarts looping voices that reached their end and forgets finished ones.</summary>
    public void Update()
    {
        ended.Clear();
        foreach (var (id, v) in voices)
        {
            if (RL.IsSoundPlaying(v.Sound)) continue;
            if (v.Loop) RL.PlaySound(v.Sound);
            else ended.Add(id);
        }
        // Stopped after the loop, because StopVoice removes from the dictionary that the loop
        // walks.
        foreach (var id in ended) StopVoice(id);
    }

    private LoadedClip? Load(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var loaded)) return loaded;
        Sound source;
        if (clip.Samples is { } samples)
        {
            var pcm = new short[samples.Length];
            // Clamped before scaling so the cast cannot overflow: 1 becomes 32767, -1 becomes
            // -32767 and 0.5 becomes 16383.
            for (int i = 0; i < samples.Length; i++) pcm[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * 32767f);
            fixed (short* p = pcm)
            {
                // Samples holds the values of all channels, so 88200 values in 2 channels give a
                // count of 44100.
                var wave = new Wave { SampleCount = (uint)(samples.Length / clip.Channels), SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = (uint)clip.Channels, Data = p };
                source = RL.LoadSoundFromWave(wave);
            }
        }
        else source = RL.LoadSound(clip.FilePath!);
        if (source.FrameCount == 0)
        {
            Log.Warning($"Sound '{clip.Name}' could not be loaded; it stays silent.");
            clips[clip] = null;
            return null;
        }
        loaded = new LoadedClip { Source = source, Aliases = new Sound[AliasesPerClip] };
        for (int i = 0; i < AliasesPerClip; i++) loaded.Aliases[i] = RL.LoadSoundAlias(source);
        clips[clip] = loaded;
        return loaded;
    }

    public void Dispose()
    {
        foreach (var id in voices.Keys.ToArray()) StopVoice(id);
        foreach (var c in clips.Values)
        {
            if (c is null) continue;
            // Aliases share the source's sample data, so they are unloaded before it.
            foreach (var a in c.Aliases) RL.UnloadSoundAlias(a);
            RL.UnloadSound(c.Source);
        }
        clips.Clear();
    }
}
