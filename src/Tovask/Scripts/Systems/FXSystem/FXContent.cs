using Engine.Content;
using Tovask.Scripts.Systems.FXSystem.Effects;

namespace Tovask.Scripts.Systems.FXSystem;

/// <summary>The entries of an effect bundle in content files: each names its kind under "type".</summary>
internal static class FXContent
{
    internal static void Register() => ContentConverters.RegisterKinds<IFX>(typeof(ParticleFX), typeof(SoundFX), typeof(VibrationFX));
}
