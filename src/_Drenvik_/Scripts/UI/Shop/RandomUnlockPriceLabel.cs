using _Drenvik_.Scripts.Game.Skins;
using Engine.UI;
using Tovask.Scripts.Systems.CurrencySystem;

namespace _Drenvik_.Scripts.UI.Shop;

/// <summary>Shows the price of a random common unlock (the first catalogue skin's price) in the currency's display form.</summary>
public sealed class RandomUnlockPriceLabel : Component
{
    [Designer] public Text? label;

    protected override void OnEnable()
    {
        if (label is not null && SkinManager.FirstSkin is { } first) label.Value = GameCurrencyManager.GetDisplayString(first.Price);
    }
}
