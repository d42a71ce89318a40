/*
 * Carries an unlocked skin's type, name, rarity and way of unlocking to AppMetrica under the event
 * name "skin_unlock".
 */
using Tovask.Scripts.Systems.AnalyticsSystem.Interfaces;

namespace Tovask.Scripts.Systems.AnalyticsSystem.Events;

public class Skin_unlockEvent : IAppMetricaEvent
{
    public string? Skin_type { get; set; }
    public string? Skin_name { get; set; }

    /// <summary>"common" or "rare".</summary>
    public string? Skin_rarity { get; set; }

    /// <summary>"random_currency" or "random_ads".</summary>
    public string? Unlock_type { get; set; }

    public string GetEventName() => "skin_unlock";

    /// <summary>
    /// Unset texts stay in the map as null entries, so the record has four keys whatever was filled
    /// in.
    /// </summary>
    public Dictionary<string, object?> GetEventParameters() => new()
    {
        { "skin_type", Skin_type },
        { "skin_name", Skin_name },
        { "skin_rarity", Skin_rarity },
        { "unlock_type", Unlock_type },
    };
}
