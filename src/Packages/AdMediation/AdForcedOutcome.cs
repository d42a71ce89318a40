namespace Packages.AdMediation;

/// <summary>Forces what the simulated network does, so every advertisement path can be tried on purpose.</summary>
public enum AdForcedOutcome
{
    /// <summary>Fill rate, latency and display failures follow the settings.</summary>
    None,
    /// <summary>Every load fills and every show displays.</summary>
    Fill,
    /// <summary>Every load fails for want of an advertisement.</summary>
    NoFill,
    /// <summary>Loads fill, but every show fails to display.</summary>
    Fail,
}
