using Packages.Haptics;
using Tovask.Scripts.Systems.VibrationSystem;

namespace Tovask.Scripts.Systems.FXSystem.Effects;

/// <summary>Plays a haptic through the vibration service; where it plays is not used.</summary>
[DesignerRecord]
public sealed class VibrationFX : IFX
{
    [Designer] private HapticType type;

    public HapticType Type { get => type; set => type = value; }

    public void Play(FXPlayData data) => VibrationManager.Vibrate(type);
}
