/*
 * Checks how GameCurrencyManager changes, saves and formats the currency amount. Assigning
 * CurrencyAmount is treated as a gain or loss against the present amount, and each assignment
 * raises an event that the tests collect in changes. Launch registers the settings, starts the
 * manager and only then subscribes, so loading the saved amount is not collected. The culture is
 * fixed for each test, because display strings depend on it.
 */
using System.Globalization;
using Engine.Content;
using Tovask.Scripts.Systems.CurrencySystem;
using Tovask.Scripts.Systems.OfflineSystem;
using Tovask.Scripts.Systems.SaveSystem;
using Tovask.Scripts.Utilities;
using Tovask.Tests.Services;

namespace Tovask.Tests.Currency;

public sealed class GameCurrencyManagerTests : IDisposable
{
    private readonly ServiceProcess process = new();
    private readonly List<(float Amount, float Delta)> changes = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the culture from before
    /// the switch to the invariant one.
    /// </summary>
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;

    public GameCurrencyManagerTests() => CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

    public void Dispose()
    {
        CultureInfo.CurrentCulture = culture;
        process.Dispose();
    }

    private void Launch(params CurrencyDisplaySettings[] rows)
    {
        Resources.Register("Game Currency System/Settings", new GameCurrencySettings { currencyDisplaySettings = rows });
        process.Launch(typeof(GameCurrencyManager));
        GameCurrencyManager.OnGameCurrencyChange += (amount, delta) => changes.Add((amount, delta));
    }

    private static CurrencyDisplaySettings Row(string suffix, float amount) => new() { suffix = suffix, amount = amount };

    [Fact]
    public void Gains_are_multiplied_losses_are_not_and_the_amount_never_goes_below_zero()
    {
        Launch();
        GameCurrencyManager.CurrencyAmount = 10;
        GameCurrencyManager.CurrencyMultiplier = 2;
        // The gain is 15 - 10 = 5. Doubled, it adds 10, so the amount becomes 20 and not the 15
        // assigned.
        GameCurrencyManager.CurrencyAmount = 15;
        Assert.Equal(20f, GameCurrencyManager.CurrencyAmount);
        GameCurrencyManager.CurrencyAmount = 5;
        // Stops at zero, and the reported change is the -5 really applied, not -8.
        GameCurrencyManager.CurrencyAmount = -3;
        // Assigning the present amount still raises the event, with a change of zero.
        GameCurrencyManager.CurrencyAmount = 0;

        Assert.Equal(new[] { (10f, 10f), (20f, 10f), (5f, -15f), (0f, -5f), (0f, 0f) }, changes);
        // The session total follows the applied changes, losses included: 10 + 10 - 15 - 5 = 0.
        Assert.Equal(0f, GameCurrencyManager.SessionCurrencyAmount);
        GameCurrencyManager.CurrencyAmount = 4;
        Assert.Equal(8f, GameCurrencyManager.SessionCurrencyAmount);
        GameCurrencyManager.ResetSessionCurrencyAmount();
        Assert.Equal(0f, GameCurrencyManager.SessionCurrencyAmount);
    }

    [Fact]
    public void The_amount_is_saved_only_on_going_offline_and_loaded_at_launch()
    {
        // Saved ahead of the launch, since that is when the amount is read.
        SaveManager.Save(TovaskSaveKeys.CurrencyAmount, 42f);
        Launch();
        Assert.Equal(42f, GameCurrencyManager.CurrencyAmount);
        GameCurrencyManager.CurrencyAmount = 50;
        // A change alone leaves the stored value as it was.
        Assert.Equal(42f, SaveManager.Load(TovaskSaveKeys.CurrencyAmount, 0f));
        OfflineManager.ProcessGoToOfflineAction();
        Assert.Equal(50f, SaveManager.Load(TovaskSaveKeys.CurrencyAmount, 0f));
    }

    /// <summary>
    /// Suffixed numbers are cut to one decimal: 1250 / 1000 = 1.25 gives 1.2K, and 1999.9 gives
    /// 1.9K. Without a suffix they are rounded: 0.25 gives 0.3 and 2.5 gives 3, while 0.05 shows as
    /// plain 0.
    /// </summary>
    [Theory]
    [InlineData(999f, "999")]
    [InlineData(1000f, "1.0K")]
    [InlineData(1250f, "1.2K")]
    [InlineData(1999.9f, "1.9K")]
    [InlineData(0.25f, "0.3")]
    [InlineData(0.05f, "0")]
    [InlineData(2.5f, "3")]
    [InlineData(2_500_000f, "2.5M")]
    [InlineData(0f, "0")]
    public void Display_strings_truncate_suffixed_rows_and_round_the_base_form(float number, string expected)
    {
        // 2,500,000 passes both thresholds and must take the larger, M.
        Launch(Row("K", 1000), Row("M", 1_000_000));
        Assert.Equal(expected, GameCurrencyManager.GetDisplayString(number));
    }

    [Fact]
    public void Without_display_rows_every_number_keeps_its_base_form_and_the_culture_decides_the_separator()
    {
        Launch();
        Assert.Equal("123457", GameCurrencyManager.GetDisplayString(123456.7f));
        // Changed after the launch, so the separator has to be chosen when the string is made.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        Assert.Equal("0,5", GameCurrencyManager.GetDisplayString(0.5f));
    }
}
