using _Drenvik_.Scripts.Game.Skins;

namespace Drenvik.Tests.Skins;

/// <summary>The currency and the analytics reports as the skin tests set and read them.</summary>
internal static class SkinTestServices
{
    public static void SetCurrency(float amount) => SkinServices.CurrencyAmount = amount;

    public static float Currency => SkinServices.CurrencyAmount;

    /// <summary>Every skin_unlock report from now on, as "name/rarity/unlock type".</summary>
    public static List<string> RecordUnlockReports()
    {
        var reports = new List<string>();
        SkinServices.SkinUnlocked = (name, rarity, how) => reports.Add($"{name}/{rarity}/{how}");
        return reports;
    }
}
