using Engine.Audio;
using Tovask.Scripts.Utilities;
using Tovask.Scripts.Systems.PubSubSystem;

namespace Tovask.Scripts.Systems.AudioSystem;

/// <summary>One-shot sounds through one persistent source, music with cross-fades, and the saved mute flag.</summary>
public static class AudioManager
{
    private static AudioManagerBehaviour? audioManagerBehaviour;

    /// <summary>Raised whenever the mute flag is written.</summary>
    public static event Action OnAudioStateChange = static () => { };

    public static AudioManagerBehaviour? Behaviour => audioManagerBehaviour;

    public static bool IsMuted => audioManagerBehaviour?.IsMuted ?? false;

    [InvokeOnAppLaunch(typeof(PubSubManager))]
    public static void Initialize()
    {
        audioManagerBehaviour = TovaskCore.InitializeManagerBehaviour<AudioManagerBehaviour>();
    }

    public static void PlaySfx(AudioClip? clip, float volume) => audioManagerBehaviour?.PlayOneShot(clip, volume);

    /// <summary>The music's level as the player set it, 0 to 100 %, under the mute; saved at once.</summary>
    public static int MusicVolume
    {
        get => audioManagerBehaviour?.MusicVolume ?? AudioManagerBehaviour.FullVolume;
        set { if (audioManagerBehaviour is not null) audioManagerBehaviour.MusicVolume = value; }
    }

    /// <summary>The one-shot sounds' level as the player set it, 0 to 100 %, under the mute; saved at once.</summary>
    public static int EffectsVolume
    {
        get => audioManagerBehaviour?.EffectsVolume ?? AudioManagerBehaviour.FullVolume;
        set { if (audioManagerBehaviour is not null) audioManagerBehaviour.EffectsVolume = value; }
    }

    /// <summary>Sets a volume for this run only, without saving it (the command line's override).</summary>
    public static void OverrideVolumes(int? music, int? effects) => audioManagerBehaviour?.OverrideVolumes(music, effects);

    public static void Mute() { if (audioManagerBehaviour is not null) audioManagerBehaviour.IsMuted = true; }

    public static void UnMute() { if (audioManagerBehaviour is not null) audioManagerBehaviour.IsMuted = false; }

    public static void PlayMusic(AudioClip clip, float fadeDuration) => audioManagerBehaviour?.PlayMusic(clip, fadeDuration);

    public static void PauseMusic() => audioManagerBehaviour?.PauseMusic();

    public static void ResumeMusic() => audioManagerBehaviour?.ResumeMusic();

    internal static void RaiseAudioStateChange() => OnAudioStateChange?.Invoke();

    internal static void ResetForNewProcess()
    {
        audioManagerBehaviour = null;
        // A fresh empty handler drops the subscribers of the previous run.
        OnAudioStateChange = static () => { };
    }
}
