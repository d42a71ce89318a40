namespace Tovask.Scripts.Systems.FXSystem.Effects;

/// <summary>One entry of an effect bundle: particles, a sound or a haptic.</summary>
public interface IFX
{
    void Play(FXPlayData data);
}
