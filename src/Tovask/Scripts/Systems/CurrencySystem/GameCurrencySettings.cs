/*
 * Holds the suffix rows that GameCurrencyManager.GetDisplayString searches from last to first, so
 * ascending order makes the largest fitting amount win; OnLoaded throws when Problems reports a
 * broken row.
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
        // Throws on the first problem yielded; an empty table yields none and passes.
        foreach (var (field, message) in Problems()) throw new InvalidOperationException($"{Path}: {field} {message}");
    }

    public override IEnumerable<(string Field, string Message)> Problems()
    {
        float previous = 0f;
        for (int i = 0; i < currencyDisplaySettings.Length; i++)
        {
            var row = currencyDisplaySettings[i];
            if (row is null) { yield return ($"currencyDisplaySettings[{i}]", "is empty"); yield break; }
            // The negated test also catches NaN; amounts 1000, 1000 fail at index 1, since equal
            // is not ascending.
            if (!(row.amount > previous))
            {
                yield return ($"currencyDisplaySettings[{i}].amount", $"is {row.amount}; the amounts must be above 0 and ascending");
                yield break;
            }
            previous = row.amount;
        }
    }
}
