using Engine.Audio;
using Tovask.Scripts.Systems.AdvertisingSystem;
using Tovask.Scripts.Systems.SaveSystem;
using Tovask.Scripts.Utilities;

namespace Tovask.Scripts.Systems.AudioSystem;

/// <summary>
/// The audio service's persistent component: the one-shot source and the two music sources. Each frame the
/// music's level is worked out again from the mute flag, the cross-fade and the duck under a full-screen
/// advertisement, so a change to any of them is heard at once; a pause (the window minimised) holds the music.
/// </summary>
public sealed class AudioManagerBehaviour : Behaviour, IUpdate, IApplicationPauseHandler
{
    public const float DefaultMusicVolume = 0.25f;
    /// <summary>The music's share of its level while a full-screen advertisement shows.</summary>
    public const float DuckedShare = 0.3f;
    /// <summary>Seconds the duck takes to go down or come back.</summary>
    public const float DuckSeconds = 0.4f;
    public const int FullVolume = 100;

    private AudioSource thisAudioSource = null!;
    private readonly AudioSource[] musicAudioSources = new AudioSource[2];
    // Each music source's place in a cross-fade, 0 to 1; the level heard is this times the service's volume.
    private readonly float[] musicFade = new float[2];
    // Where each source's fade is heading and how fast (per real second). Run here, not as tweens: a level's
    // reload kills every tween, which would leave the music stuck half faded.
    private readonly float[] fadeTarget = new float[2];
    private readonly float[] fadeSpeed = new float[2];
    private int activeMusicSourceIndex;
    private bool isMuted;
    private int musicVolume = FullVolume, effectsVolume = FullVolume;
    private bool musicPaused;
    private float duck = 1f;

    public AudioSource OneShotSource => thisAudioSource;

    public IReadOnlyList<AudioSource> MusicSources => musicAudioSources;

    public int ActiveMusicSourceIndex => activeMusicSourceIndex;

    /// <summary>The clip the music plays (or holds while paused), or null.</summary>
    public AudioClip? CurrentMusic
    {
        get
        {
            var s = musicAudioSources[activeMusicSourceIndex];
            return s is not null && s.IsPlaying ? s.Clip : null;
        }
    }

    /// <summary>The music's share of its level now: 1, or less while ducked under an advertisement.</summary>
    public float Duck => duck;

    /// <summary>Writing stores the flag, notifies, levels the music and saves it at once.</summary>
    public bool IsMuted
    {
        get => isMuted;
        set
        {
            OverrideMuted(value);
            SaveManager.Save(TovaskSaveKeys.IsMuted, value);
        }
    }

    /// <summary>Mutes or unmutes for this run only, without saving (the command line's override).</summary>
    public void OverrideMuted(bool value)
    {
        isMuted = value;
        AudioManager.RaiseAudioStateChange();
        ApplyMusicVolumes();
    }

    /// <summary>The music's level, 0 to 100 % of <see cref="DefaultMusicVolume"/>; writing saves it and is heard at once.</summary>
    public int MusicVolume
    {
        get => musicVolume;
        set
        {
            musicVolume = CheckVolume(value);
            ApplyMusicVolumes();
            SaveManager.Save(TovaskSaveKeys.MusicVolume, musicVolume);
        }
    }

    /// <summary>The one-shot sounds' level, 0 to 100 % of what each asks for; writing saves it.</summary>
    public int EffectsVolume
    {
        get => effectsVolume;
        set
        {
            effectsVolume = CheckVolume(value);
            SaveManager.Save(TovaskSaveKeys.EffectsVolume, effectsVolume);
        }
    }

    public void OverrideVolumes(int? music, int? effects)
    {
        if (music is int m) musicVolume = CheckVolume(m);
        if (effects is int e) effectsVolume = CheckVolume(e);
        ApplyMusicVolumes();
    }

    private static int CheckVolume(int percent) =>
        percent is >= 0 and <= FullVolume ? percent : throw new ArgumentOutOfRangeException(nameof(percent), percent, "A volume is 0 to 100 %.");

    // A saved level out of range (an edited file) reads as full, with the store's log line.
    private static int LoadVolume(string key) => SaveManager.Load(key, FullVolume, 0, FullVolume);

    protected override void Awake()
    {
        thisAudioSource = GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        var holder = new SceneObject("Music Audio Sources", Transform);
        for (int i = 0; i < musicAudioSources.Length; i++)
        {
            var o = new SceneObject("Music Audio Source " + (i + 1), holder.Transform);
            var source = o.AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            source.Loop = true;
            musicAudioSources[i] = source;
        }
        musicVolume = LoadVolume(TovaskSaveKeys.MusicVolume);
        effectsVolume = LoadVolume(TovaskSaveKeys.EffectsVolume);
        IsMuted = SaveManager.Load(TovaskSaveKeys.IsMuted, false);
    }

    public void Update()
    {
        float target = AdvertisingManager.IsShowingFullScreenAd ? DuckedShare : 1f;
        if (duck != target)
        {
            // Game time stands still under an advertisement: the duck runs on real time.
            float step = Clock.UnscaledDeltaTime * (1f - DuckedShare) / DuckSeconds;
            duck = duck < target ? MathF.Min(target, duck + step) : MathF.Max(target, duck - step);
        }
        StepFades(Clock.UnscaledDeltaTime);
        ApplyMusicVolumes();
    }

    private void StepFades(float dt)
    {
        for (int i = 0; i < musicFade.Length; i++)
        {
            float f = musicFade[i], target = fadeTarget[i];
            if (f == target) continue;
            float step = fadeSpeed[i] * dt;
            f = f < target ? MathF.Min(target, f + step) : MathF.Max(target, f - step);
            musicFade[i] = f;
            // A source faded out is done with.
            if (f == 0f && target == 0f) musicAudioSources[i]?.Stop();
        }
    }

    private void ApplyMusicVolumes()
    {
        float level = isMuted ? 0f : DefaultMusicVolume * duck * (musicVolume / (float)FullVolume);
        for (int i = 0; i < musicAudioSources.Length; i++)
        {
            var source = musicAudioSources[i];
            if (source is null) continue;
            float v = level * musicFade[i];
            if (source.Volume != v) source.Volume = v;
        }
    }

    public void OnApplicationPause(bool paused)
    {
        // A minimised game is silent: the music holds its place and goes on from there when restored.
        if (paused) PauseMusic();
        else ResumeMusic();
    }

    public void PlayOneShot(AudioClip? clip, float volumeScale)
    {
        // Effects at 0 % start nothing, so a recording holds only the music.
        if (isMuted || clip is null || effectsVolume == 0) return;
        thisAudioSource.PlayOneShot(clip, volumeScale * (effectsVolume / (float)FullVolume));
    }

    /// <summary>Fades the playing music out on one source while the new clip fades in on the other (real time).</summary>
    public void PlayMusic(AudioClip clip, float fadeDuration)
    {
        ArgumentNullException.ThrowIfNull(clip);
        int outIndex = activeMusicSourceIndex;
        activeMusicSourceIndex = 1 - activeMusicSourceIndex;
        int inIndex = activeMusicSourceIndex;
        var incoming = musicAudioSources[inIndex];
        incoming.Clip = clip;
        bool fade = fadeDuration > 0f;
        musicFade[inIndex] = fade ? 0f : 1f;
        fadeTarget[inIndex] = 1f;
        fadeTarget[outIndex] = 0f;
        fadeSpeed[inIndex] = fadeSpeed[outIndex] = fade ? 1f / fadeDuration : 0f;
        if (!fade)
        {
            musicFade[outIndex] = 0f;
            musicAudioSources[outIndex].Stop();
        }
        ApplyMusicVolumes();
        incoming.Play();
        if (musicPaused) incoming.Pause();
    }

    /// <summary>Holds the music where it is (both sources, mid cross-fade too).</summary>
    public void PauseMusic()
    {
        musicPaused = true;
        foreach (var source in musicAudioSources) source?.Pause();
    }

    /// <summary>Lets held music go on; music that was stopped starts again from its beginning.</summary>
    public void ResumeMusic()
    {
        musicPaused = false;
        foreach (var source in musicAudioSources) source?.UnPause();
        var active = musicAudioSources[activeMusicSourceIndex];
        if (active.Clip is not null && !active.IsPlaying) active.Play();
    }
}
