namespace Engine.Audio;

/// <summary>Plays sounds. A voice is one playing clip that can be stopped, looped and re-levelled.</summary>
public interface IAudioBackend
{
    void PlayOneShot(AudioClip clip, float volume);
    int StartVoice(AudioClip clip, float volume, bool loop);
    void StopVoice(int voice);
    void SetVoiceVolume(int voice, float volume);
    /// <summary>A paused voice holds its place and sounds again from there when let go.</summary>
    void SetVoicePaused(int voice, bool paused);
    bool IsVoicePlaying(int voice);
}
