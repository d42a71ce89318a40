/*
 * Carries a level's number, name and count to AppMetrica under the event name "level_start"; the
 * interface's default FillEventParameters copies the entries from GetEventParameters.
 */
using Tovask.Scripts.Systems.AnalyticsSystem.Interfaces;

namespace Tovask.Scripts.Systems.AnalyticsSystem.Events;

public class Level_startEvent : IAppMetricaEvent
{
    public int Level_number { get; set; }
    public string? Level_name { get; set; }
    public int Level_count { get; set; }

    public string GetEventName() => "level_start";

    public Dictionary<string, object?> GetEventParameters() => new()
    {
        { "level_number", Level_number },
        { "level_name", Level_name },
        { "level_count", Level_count },
    };
}
