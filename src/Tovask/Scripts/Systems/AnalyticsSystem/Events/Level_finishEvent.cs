using Tovask.Scripts.Systems.AnalyticsSystem.Interfaces;

namespace Tovask.Scripts.Systems.AnalyticsSystem.Events;

public class Level_finishEvent : IAppMetricaEvent
{
    public int Level_number { get; set; }
    public string? Level_name { get; set; }
    public int Level_count { get; set; }

    /// <summary>"win", "lose" or "skip".</summary>
    public string? Result { get; set; }

    /// <summary>Whole seconds since the level started.</summary>
    public int Time { get; set; }

    /// <summary>Percent of the level's length, 0 to 100.</summary>
    public int Progress { get; set; }

    public string GetEventName() => "level_finish";

    public Dictionary<string, object?> GetEventParameters() => new()
    {
        { "level_number", Level_number },
        { "level_name", Level_name },
        { "level_count", Level_count },
        { "result", Result },
        { "time", Time },
        { "progress", Progress },
    };
}
