namespace Packages.AdMediation;

/// <summary>Where one advertisement unit is in its load-and-show cycle.</summary>
public enum AdUnitState
{
    NotLoaded,
    Loading,
    Ready,
    Showing,
    /// <summary>The last load found no advertisement; a new load may be requested.</summary>
    LoadFailed,
}
