using _Drenvik_.Scripts.Game.Skins;
using Tovask.Scripts.Systems.CurrencySystem;
using Tovask.Scripts.Systems.SaveSystem;

namespace _Drenvik_.Scripts.Game.Leveling;

/// <summary>
/// What play earns reaches the save file when it is earned, not only when the game goes offline: a won or
/// skipped level, its gems and an unlocked skin are written at once, so a kill, a crash or a power cut loses at
/// most the level in play. The same savers as going offline, in the same order and under the same keys; going
/// offline still saves as before. (Saving only on going offline lost every level since the last focus loss.)
/// </summary>
public static class ProgressSaver
{
    /// <param name="pendingCredit">Gems already earned that the currency receives a moment later (after its animation starts).</param>
    public static void SaveEarned(float pendingCredit = 0f)
    {
        LevelCounter.Save();
        SkinManager.SaveAll();
        if (pendingCredit > 0f) GameCurrencyManager.SaveCurrencyAmountWith(pendingCredit);
        else GameCurrencyManager.SaveCurrencyAmount();
        SaveManager.WriteNow();
    }
}
