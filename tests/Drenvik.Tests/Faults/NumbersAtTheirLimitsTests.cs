using _Drenvik_.Scripts.Game.Collectibles;
using _Drenvik_.Scripts.Game.Leveling;
using _Drenvik_.Scripts.Game.Skins;
using Drenvik.Tests.Skins;
using Drenvik.Tests.Support;
using Tovask.Scripts.Systems.CurrencySystem;
using Tovask.Scripts.Systems.SaveSystem;
using Tovask.Scripts.Utilities;

namespace Drenvik.Tests.Faults;

/// <summary>Saved numbers at and beyond their limits: counters saturate, values outside their range read as defaults.</summary>
public sealed class NumbersAtTheirLimitsTests
{
    [Theory]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(0, 1, 2)]
    [InlineData(int.MinValue, 1, 2)]
    [InlineData(41, 41, 42)]
    public void The_saved_level_is_at_least_1_and_a_win_at_the_last_level_stays_there(int saved, int read, int afterWin)
    {
        using var process = new GameProcess(beforeLaunch: () =>
        {
            SaveManager.Save(SaveKeys.CurrentLevelNumber, saved);
            SaveManager.Save(SaveKeys.LevelCountAnalytics, int.MaxValue);
        });
        Assert.Equal(read, LevelCounter.CurrentLevelNumber);
        LevelCounter.HandleWon();
        Assert.Equal(afterWin, LevelCounter.CurrentLevelNumber);
        LevelCounter.CountLevelStart();
        Assert.Equal(int.MaxValue, LevelCounter.LevelCountAnalytics);
    }

    [Fact]
    public void Gem_counts_saturate_instead_of_wrapping_negative()
    {
        using var process = new GameProcess();
        CollectiblesCounter.AddGems(int.MaxValue - 5);
        CollectiblesCounter.AddGems(2_000_000_000);
        Assert.Equal(int.MaxValue, CollectiblesCounter.GemsCount);
        CollectiblesCounter.SetCableLength(int.MaxValue);
        CollectiblesCounter.AddGemsForCableLength();
        Assert.Equal(int.MaxValue, CollectiblesCounter.GemsCount);
    }

    [Theory]
    [InlineData(250f, 250f)]
    [InlineData(-5f, 0f)]
    [InlineData(1e12f, 0f)]
    public void The_saved_currency_is_read_within_its_range(float saved, float read)
    {
        using var process = new SkinProcess(() => new[] { SkinProcess.Skin<CommonSkinSettings>("Classic", EItemState.Selected) },
            () => SaveManager.Save(TovaskSaveKeys.CurrencyAmount, saved));
        Assert.Equal(read, GameCurrencyManager.CurrencyAmount);
    }

    [Fact]
    public void The_currency_holds_at_its_maximum_and_ignores_a_non_finite_amount()
    {
        using var process = new SkinProcess(() => new[] { SkinProcess.Skin<CommonSkinSettings>("Classic", EItemState.Selected) });
        GameCurrencyManager.CurrencyAmount += 2e9f;
        Assert.Equal(GameCurrencyManager.MaxAmount, GameCurrencyManager.CurrencyAmount);
        GameCurrencyManager.CurrencyAmount = float.NaN;
        GameCurrencyManager.CurrencyAmount = float.PositiveInfinity;
        Assert.Equal(GameCurrencyManager.MaxAmount, GameCurrencyManager.CurrencyAmount);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void A_saved_skin_state_outside_locked_unlocked_selected_reads_as_the_skin_default(int saved)
    {
        using var process = new SkinProcess(() => new[]
            {
                SkinProcess.Skin<CommonSkinSettings>("Classic", EItemState.Selected),
                SkinProcess.Skin<CommonSkinSettings>("Copper", EItemState.Locked),
            },
            () => SaveManager.Save("Copper" + ShopItem.StateKeySuffix, saved));
        Assert.Equal(EItemState.Locked, SkinProcess.Find("Copper").State);
        Assert.Single(process.Lines.Lines, l => l.Message.Contains("Copper" + ShopItem.StateKeySuffix));
    }
}
