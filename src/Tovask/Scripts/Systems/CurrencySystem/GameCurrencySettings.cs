/*
 * Holds the display rows that GameCurrencyManager.GetDisplayString scans from last to first,
 * stopping at the first whose amount is not above the number; OnLoaded rejects tables that would
 * break that scan.
 */
using Engine.Content;

namespace Tovask.Scripts.Systems.CurrencySystem;

public sealed class GameCurrencySettings : DataAsset
{
    /// <summary>Rows in ascending order of amount, each above 0.</summary>
    [Designer] public CurrencyDisplaySettings[] currencyDisplaySettings = Array.Empty<CurrencyDisplaySettings>();

    public CurrencyDisplaySettings[] DisplaySettings => currencyDisplaySettings;

    public override void OnLoaded()
    {
        float previous = 0f;
        for (int i = 0; i < currencyDisplaySettings.Length; i++)
        {
            var row = currencyDisplaySettings[i] ?? throw new InvalidOperationException($"{Path}: display row {i} is empty.");
            // The negated test also rejects NaN, and starting from 0 keeps GetDisplayString from
            // dividing by 0.
            if (!(row.amount > previous))
                throw new InvalidOperationException($"{Path}: display row {i} ('{row.suffix}') has amount {row.amount}; amounts must be above 0 and ascending.");
            previous = row.amount;
        }
    }
}
