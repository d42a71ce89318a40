using System.Globalization;
using Engine.Content;
using Tovask.Scripts.Systems.OfflineSystem;
using Tovask.Scripts.Systems.PubSubSystem;
using Tovask.Scripts.Systems.SaveSystem;
using Tovask.Scripts.Utilities;

namespace Tovask.Scripts.Systems.CurrencySystem;

/// <summary>The game's single currency: gains are multiplied, the amount never goes below 0, every change is announced, and it is saved on going offline.</summary>
public static class GameCurrencyManager
{
    private static GameCurrencySettings? settings;
    private static float currencyAmount;
    private static string displayString = "";

    /// <summary>Raised after every assignment of <see cref="CurrencyAmount"/>, also when nothing changed.</summary>
    public static event GameCurrencyChangeDelegate OnGameCurrencyChange = static (_, _) => { };

    public static GameCurrencySettings? Settings => settings;

    public static float CurrencyMultiplier { get; set; } = 1f;

    /// <summary>All changes applied since start or the last reset (gains after the multiplier, and spending).</summary>
    public static float SessionCurrencyAmount { get; private set; }

    /// <summary>The most the player can hold; gains beyond it are lost rather than making the amount meaningless.</summary>
    public const float MaxAmount = 1_000_000_000f;

    public static float CurrencyAmount
    {
        get => currencyAmount;
        set
        {
            if (!float.IsFinite(value))
            {
                Log.Warning($"The currency was to be set to {value.ToString(CultureInfo.InvariantCulture)}; it stays at {currencyAmount.ToString(CultureInfo.InvariantCulture)}.");
                return;
            }
            float next = AmountSetTo(value);
            float delta = next - currencyAmount;
            SessionCurrencyAmount += delta;
            currencyAmount = next;
            OnGameCurrencyChange(currencyAmount, delta);
        }
    }

    [InvokeOnAppLaunch(typeof(OfflineManager), typeof(PubSubManager))]
    public static void Initialize()
    {
        settings = Resources.Load<GameCurrencySettings>(TovaskResourcePaths.GameCurrencySettings);
        CurrencyMultiplier = 1f;
        currencyAmount = SaveManager.Load(TovaskSaveKeys.CurrencyAmount, 0f, 0f, MaxAmount);
        OfflineManager.OnGoToOffline += SaveCurrencyAmount;
    }

    public static void ResetSessionCurrencyAmount() => SessionCurrencyAmount = 0f;

    /// <summary>The amount as the player reads it, in the current culture: "0.3", "999", "1.2K".</summary>
    public static string GetDisplayString(float number)
    {
        var culture = CultureInfo.CurrentCulture;
        displayString = number >= 0.1f && number < 1f
            ? string.Format(culture, "{0:0.0}", number)
            : string.Format(culture, "{0:0}", number);
        var rows = settings?.DisplaySettings;
        if (rows is not null)
        {
            for (int i = rows.Length - 1; i >= 0; i--)
            {
                if (!(rows[i].Amount <= number)) continue;
                float scaled = number * 10f / rows[i].Amount;
                double shown = MathF.Truncate(scaled) / 10.0;
                displayString = string.Format(culture, "{0:0.0}", shown) + rows[i].Suffix;
                break;
            }
        }
        return displayString;
    }

    /// <summary>What the amount becomes when set to <paramref name="value"/>: clamped, a gain multiplied.</summary>
    private static float AmountSetTo(float value)
    {
        float target = Math.Clamp(value, 0f, MaxAmount);
        float delta = target - currencyAmount;
        if (delta > 0f) delta *= CurrencyMultiplier;
        return Math.Clamp(currencyAmount + delta, 0f, MaxAmount);
    }

    /// <summary>
    /// Saves the amount as it will be once <paramref name="credit"/> is added: a credit that is shown first and
    /// added a moment later (the level's gems) is then safe from the moment it is earned.
    /// </summary>
    public static void SaveCurrencyAmountWith(float credit) =>
        SaveManager.Save(TovaskSaveKeys.CurrencyAmount, float.IsFinite(credit) ? AmountSetTo(currencyAmount + credit) : currencyAmount);

    public static void SaveCurrencyAmount() => SaveManager.Save(TovaskSaveKeys.CurrencyAmount, currencyAmount);

    internal static void ResetForNewProcess()
    {
        settings = null;
        currencyAmount = 0f;
        displayString = "";
        CurrencyMultiplier = 1f;
        SessionCurrencyAmount = 0f;
        OnGameCurrencyChange = static (_, _) => { };
    }
}
