namespace _Drenvik_.Scripts.Game.Skins;

/// <summary>A shop item's state; the values index the per-state visuals of its shop button.</summary>
public enum EItemState
{
    Locked = 0,
    Unlocked = 1,
    Selected = 2,
}
