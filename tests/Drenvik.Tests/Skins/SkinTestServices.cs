using Tovask.Scripts.Systems.AnalyticsSystem;
using Tovask.Scripts.Systems.AnalyticsSystem.Events;
using Tovask.Scripts.Systems.AnalyticsSystem.Interfaces;
using Tovask.Scripts.Systems.CurrencySystem;

namespace Drenvik.Tests.Skins;

/// <summary>The currency and the analytics reports as the skin tests set and read them.</summary>
internal static class SkinTestServices
{
    public static void SetCurrency(float amount) => GameCurrencyManager.CurrencyAmount = amount;

    public static float Currency => GameCurrencyManager.CurrencyAmount;

    /// <summary>Every skin_unlock report from now on, as "type/name/rarity/unlock type".</summary>
    public static List<string> RecordUnlockReports()
    {
        var reports = new List<string>();
        AnalyticsManager.Subscribe<IAppMetricaEvent>(e =>
        {
            if (e is Skin_unlockEvent s) reports.Add($"{s.Skin_type}/{s.Skin_name}/{s.Skin_rarity}/{s.Unlock_type}");
        });
        return reports;
    }
}
