using _Drenvik_.Scripts.Game.Skins;

namespace _Drenvik_.Scripts.UI.Shop;

/// <summary>Hides the random rare unlock button once no rare skin is left to unlock.</summary>
public sealed class RandomRareButton : RandomKindButton
{
    protected override Type Kind => typeof(RareSkinSettings);
}
