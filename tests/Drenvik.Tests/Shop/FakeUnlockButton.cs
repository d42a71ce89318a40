/*
 * Replaces real shop buttons in the unlocker's tests, so that they can check which button was
 * highlighted, when, and which one was unlocked. Row builds the list handed to the unlocker, and
 * the unlocker's calls then fill in the records.
 */
using _Drenvik_.Scripts.Game.Skins;
using _Drenvik_.Scripts.UI.Shop;

namespace Drenvik.Tests.Shop;

/// <summary>A shop button reduced to what the unlocker sees, recording its highlights (with the time) and unlocks.</summary>
internal sealed class FakeUnlockButton : IRandomUnlockButton
{
    private readonly Type kind;

    public FakeUnlockButton(int index, Type kind, bool locked = true)
    {
        Index = index;
        this.kind = kind;
        Locked = locked;
    }

    public int Index { get; }
    public bool Locked { get; private set; }
    public List<float> HighlightTimes { get; } = new();
    public int Unlocks { get; private set; }
    /// <summary>
    /// Stays -1 until the first unlock, as 0 could be a real clock time.
    /// </summary>
    public float UnlockTime { get; private set; } = -1;

    public bool IsLocked() => Locked;
    public Type? SettingsType() => kind;
    public void DoHighlight() => HighlightTimes.Add(Clock.UnscaledTime);

    public void Unlock()
    {
        Locked = false;
        Unlocks++;
        UnlockTime = Clock.UnscaledTime;
    }

    /// <summary>
    /// Unlocked buttons come first and Index equals the position in the row: with locked 1 and
    /// unlockedBefore 2, the sole candidate is at index 2.
    /// </summary>
    public static List<FakeUnlockButton> Row(int locked, Type kind, int unlockedBefore = 0)
    {
        var row = new List<FakeUnlockButton>();
        for (int i = 0; i < unlockedBefore; i++) row.Add(new FakeUnlockButton(row.Count, kind, locked: false));
        for (int i = 0; i < locked; i++) row.Add(new FakeUnlockButton(row.Count, kind));
        return row;
    }

    public static readonly Type Common = typeof(CommonSkinSettings);
    public static readonly Type Rare = typeof(RareSkinSettings);
}
