using Engine.Audio;
using Engine.UI;
using Tovask.Scripts.Systems.AudioSystem;

namespace Tovask.Scripts.UI;

/// <summary>Plays a click sound whenever the button on the same object is clicked.</summary>
public sealed class ButtonAudioController : Component
{
    [Designer] private AudioClip? sfx;

    public AudioClip? Sfx => sfx;

    protected override void Awake()
    {
        if (GetComponent<Button>() is { } button) button.OnClick.AddListener(PlaySfx);
    }

    public void PlaySfx() => AudioManager.PlaySfx(sfx, 1f);

    public void SetAudioClip(AudioClip? clip) => sfx = clip;
}
