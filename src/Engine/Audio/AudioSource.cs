using Engine.Core;

namespace Engine.Audio;

/// <summary>Plays a clip (looping or once) and one-shot sounds over it.</summary>
public sealed class AudioSource : Component
{
    /// <summary>
    /// Id from the backend, 0 when nothing was started; a clip that ran out leaves its id here
    /// until Stop.
    /// </summary>
    private int voice;
    private float volume = 1f;

    [Designer] public AudioClip? Clip { get; set; }
    [Designer] public bool Loop { get; set; }
    [Designer] public bool PlayOnAwake { get; set; }
    [Designer] public bool Mute { get; set; }

    [Designer]
    public float Volume
    {
        get => volume;
        set
        {
            // Math.Clamp passes NaN through, so NaN becomes 0 first.
            volume = Math.Clamp(float.IsNaN(value) ? 0 : value, 0f, 1f);
            if (voice != 0) Backend.SetVoiceVolume(voice, Mute ? 0 : volume);
        }
    }

    public bool IsPlaying => voice != 0 && Backend.IsVoicePlaying(voice);

    private IAudioBackend Backend => AudioOutput.Of(SceneObject.Runtime);

    protected override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    public void Play()
    {
        Stop();
        if (Clip is null) return;
        Paused = false;
        voice = Backend.StartVoice(Clip, Mute ? 0 : volume, Loop);
    }

    /// <summary>Holds the playing clip where it is; <see cref="UnPause"/> goes on from there.</summary>
    public void Pause()
    {
        if (voice == 0) return;
        Paused = true;
        Backend.SetVoicePaused(voice, true);
    }

    public void UnPause()
    {
        if (voice == 0 || !Paused) return;
        Paused = false;
        Backend.SetVoicePaused(voice, false);
    }

    public bool Paused { get; private set; }

    public void Stop()
    {
        if (voice == 0) return;
        Backend.StopVoice(voice);
        voice = 0;
        Paused = false;
    }

    /// <summary>Plays a clip once at this source's volume times <paramref name="volumeScale"/>, overlapping what plays.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || Mute) return;
        Backend.PlayOneShot(clip, Math.Clamp(volume * volumeScale, 0f, 1f));
    }

    /// <summary>
    /// One-shots have no stored id, so this does not cut them off.
    /// </summary>
    protected override void OnDisable() => Stop();
}
