using _Drenvik_.Scripts.Game.Skins;

namespace _Drenvik_.Scripts.UI.Shop;

/// <summary>Hides the random common unlock button once no common skin is left to unlock.</summary>
public sealed class RandomCommonButton : RandomKindButton
{
    protected override Type Kind => typeof(CommonSkinSettings);
}
