/*
 * Keeps one unit's state, counters and load schedule, which the client updates as loads, shows and
 * clicks happen.
 */
namespace Packages.AdMediation;

/// <summary>One advertisement unit as the debugging view lists it.</summary>
public sealed class AdUnitStatus
{
    internal AdUnitStatus(string adUnitId, AdFormat format)
    {
        AdUnitId = adUnitId;
        Format = format;
    }

    public string AdUnitId { get; }
    public AdFormat Format { get; }
    public AdUnitState State { get; internal set; }
    public int Loads { get; internal set; }
    public int Fills { get; internal set; }
    public int NoFills { get; internal set; }
    /// <summary>
    /// Counts shows that reached the screen; a refused or failed one raises DisplayFailures
    /// instead.
    /// </summary>
    public int Shows { get; internal set; }
    public int DisplayFailures { get; internal set; }
    public int Clicks { get; internal set; }
    public int Rewards { get; internal set; }
    public AdError? LastError { get; internal set; }

    /// <summary>The advertisement loaded for the next show (or on screen).</summary>
    public HouseAdCreative? Creative { get; internal set; }

    /// <summary>
    /// Real time at which the running load ends; it matters only while State is Loading.
    /// </summary>
    internal double LoadDueAt;
    /// <summary>
    /// Indexed like HouseAdCreative.All and filled at registration, so the client finds a
    /// creative's info at the same index.
    /// </summary>
    internal readonly AdInfo[] Infos = new AdInfo[HouseAdCreative.All.Count];
    /// <summary>
    /// Decided when the load starts, so changing the forced outcome midway leaves this load's
    /// result alone.
    /// </summary>
    internal bool LoadWillFill;
}
