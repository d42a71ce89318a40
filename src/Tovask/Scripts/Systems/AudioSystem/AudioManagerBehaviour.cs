/*
 * Plays one-shot sounds on one source and looping music on two others, of which
 * activeMusicSourceIndex marks the current one. Awake builds the sources and then restores the
 * saved mute flag. PlayMusic swaps the two music sources, so one clip can fade out while the next
 * fades in.
 */
using Engine.Audio;
using Packages.Tweening;
using Tovask.Scripts.Systems.SaveSystem;
using Tovask.Scripts.Utilities;

namespace Tovask.Scripts.Systems.AudioSystem;

/// <summary>The audio service's persistent component: the one-shot source and the two music sources.</summary>
public sealed class AudioManagerBehaviour : Behaviour
{
    public const float DefaultMusicVolume = 0.25f;

    private AudioSource thisAudioSource = null!;
    private readonly AudioSource[] musicAudioSources = new AudioSource[2];
    private int activeMusicSourceIndex;
    private bool isMuted;

    public AudioSource OneShotSource => thisAudioSource;

    public IReadOnlyList<AudioSource> MusicSources => musicAudioSources;

    public int ActiveMusicSourceIndex => activeMusicSourceIndex;

    /// <summary>Writing stores the flag, notifies, levels the music and saves it at once.</summary>
    public bool IsMuted
    {
        get => isMuted;
        set
        {
            // Stored before the event is raised, so handlers that read IsMuted see the new value.
            isMuted = value;
            AudioManager.RaiseAudioStateChange();
            float volume = value ? 0f : DefaultMusicVolume;
            // Both sources are levelled, not just the active one; a slot is null until Awake fills
            // it.
            foreach (var source in musicAudioSources)
                if (source is not null) source.Volume = volume;
            SaveManager.Save(TovaskSaveKeys.IsMuted, value);
        }
    }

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
        // Goes through the property, after the sources exist, so the loaded flag also sets their
        // volumes; it raises the event and saves the value again too.
        IsMuted = SaveManager.Load(TovaskSaveKeys.IsMuted, false);
    }

    public void PlayOneShot(AudioClip? clip, float volumeScale)
    {
        // Mute is checked only as a sound starts; the setter changes the music sources alone.
        if (isMuted || clip is null) return;
        thisAudioSource.PlayOneShot(clip, volumeScale);
    }

    /// <summary>Fades the playing music out on one source while the new clip fades in on the other.</summary>
    public void PlayMusic(AudioClip clip, float fadeDuration)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var outgoing = musicAudioSources[activeMusicSourceIndex];
        // Flips between 0 and 1: with index 0 active, source 0 goes out and source 1 comes in.
        activeMusicSourceIndex = 1 - activeMusicSourceIndex;
        var incoming = musicAudioSources[activeMusicSourceIndex];
        // While muted the clip still plays, at volume 0, so unmuting brings it up to 0.25.
        float target = isMuted ? 0f : DefaultMusicVolume;
        incoming.Clip = clip;
        incoming.Volume = fadeDuration > 0f ? 0f : target;
        incoming.Play();
        if (fadeDuration <= 0f)
        {
            outgoing.Stop();
            return;
        }
        Tweens.To(() => incoming.Volume, v => incoming.Volume = v, target, fadeDuration).SetTarget(incoming).SetUpdate(true);
        // Stops the old source only once its fade has ended; without a fade it was stopped above.
        Tweens.To(() => outgoing.Volume, v => outgoing.Volume = v, 0f, fadeDuration).SetTarget(outgoing).SetUpdate(true)
            .OnComplete(outgoing.Stop);
    }

    /// <summary>
    /// The clip stays assigned, which lets ResumeMusic play it again.
    /// </summary>
    public void PauseMusic() => musicAudioSources[activeMusicSourceIndex].Stop();

    public void ResumeMusic()
    {
        var source = musicAudioSources[activeMusicSourceIndex];
        if (source.Clip is not null && !source.IsPlaying) source.Play();
    }
}
