using Engine.Content;
using Tovask.Scripts.Systems.FXSystem.Effects;

namespace Tovask.Scripts.Systems.FXSystem;

/// <summary>
/// An effect bundle: particle, sound and haptic entries in any order. In a content file each entry
/// is an object naming its kind: <c>{ "type": "ParticleFX", "particleTemplate": "FX/Sparkle", "lifeTime": 1 }</c>.
/// </summary>
public sealed class FXSettings : DataAsset
{
    [Designer] private List<IFX> effects = new();

    static FXSettings() => FXContent.Register();

    public List<IFX> Effects => effects;
}
