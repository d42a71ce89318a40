using System.Globalization;
using Engine.UI;
using Tovask.Scripts.Systems.CurrencySystem;

namespace _Drenvik_.Scripts.UI.Shop;

/// <summary>The player's gems on the shop's card, beside the prices: the counter above is under the shop's dim.</summary>
public sealed class ShopGemCount : Behaviour, ILateUpdate
{
    [Designer] public Text? label;

    private int shown = int.MinValue;

    public void LateUpdate()
    {
        int gems = (int)GameCurrencyManager.CurrencyAmount;
        if (gems == shown || label is null) return;
        shown = gems;
        label.Value = gems.ToString(CultureInfo.InvariantCulture);
    }
}
