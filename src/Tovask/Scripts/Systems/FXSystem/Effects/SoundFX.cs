using Engine.Audio;
using Tovask.Scripts.Systems.AudioSystem;
using Engine.Content;

namespace Tovask.Scripts.Systems.FXSystem.Effects;

/// <summary>Plays a sound once through the audio service; where it plays is not used.</summary>
[DesignerRecord]
public sealed class SoundFX : IFX
{
    [Designer] private AudioClip? clip;
    [Designer, ContentRange(0, 1)] private float volume = 1f;

    public AudioClip? Clip { get => clip; set => clip = value; }
    public float Volume { get => volume; set => volume = value; }

    public void Play(FXPlayData data) => AudioManager.PlaySfx(clip, volume);
}
