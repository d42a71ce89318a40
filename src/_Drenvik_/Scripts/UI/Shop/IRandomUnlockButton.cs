namespace _Drenvik_.Scripts.UI.Shop;

/// <summary>What the random unlocker needs of a shop button: its item's kind and state, the highlight and the unlock.</summary>
public interface IRandomUnlockButton
{
    bool IsLocked();

    /// <summary>The exact class of the button's item.</summary>
    Type? SettingsType();

    void DoHighlight();

    void Unlock();
}
