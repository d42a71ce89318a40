/*
 * Exercises SaveManager's typed saving and loading against a real file in the process's data
 * folder. Tests save through the static manager, run a frame so the writes reach the file, and
 * restart on the same folder to read the values back without the old store's memory. Restart
 * passes folder ownership on, so `process` must be reassigned for Dispose to clean up the current
 * process.
 */
using Tovask.Scripts.Systems.SaveSystem;
using Tovask.Tests.Support;

namespace Tovask.Tests.Save;

public sealed class SaveManagerTests : IDisposable
{
    private enum ItemState { Locked = 0, Unlocked = 1, Selected = 2 }

    private FrameworkProcess process = new();

    public void Dispose() => process.Dispose();

    [Fact]
    public void Values_saved_in_one_process_are_loaded_in_the_next()
    {
        SaveManager.Save("CLN", 7);
        SaveManager.Save("TQ_CA", 12.5f);
        SaveManager.Save("TQ_LTO", 63_871_234_567.25);
        SaveManager.Save("TQ_V", false);
        SaveManager.Save("Red Cableshop State", ItemState.Selected);
        process.Host.RunFrame();

        // Skipping the quit proves that the frame alone had written the file.
        process = process.Restart(quitFirst: false);

        // The defaults differ from the saved values, for example 1 against 7, so a silent fallback
        // to the default would fail here.
        Assert.Equal(7, SaveManager.Load("CLN", 1));
        Assert.Equal(12.5f, SaveManager.Load("TQ_CA", 0f));
        Assert.Equal(63_871_234_567.25, SaveManager.Load("TQ_LTO", 0.0));
        Assert.False(SaveManager.Load("TQ_V", true));
        Assert.Equal(ItemState.Selected, SaveManager.Load("Red Cableshop State", ItemState.Locked));
    }

    [Fact]
    public void Absent_keys_give_the_callers_default_and_loading_never_writes()
    {
        Assert.Equal(1, SaveManager.Load("CLN", 1));
        Assert.True(SaveManager.Load("TQ_V", true));
        Assert.Equal(ItemState.Unlocked, SaveManager.Load("x", ItemState.Unlocked));
        Assert.False(SaveManager.Exists("TQ_IFL"));
        process.Host.RunFrame();
        // Loading an absent key does not store the default, so even after a frame nothing has been
        // written.
        Assert.Equal(0, process.Store.FileWrites);
        Assert.Equal(0, process.Store.Count);
    }

    [Fact]
    public void Exists_delete_and_delete_all()
    {
        SaveManager.Save("TQ_IFL", true);
        SaveManager.Save("TQ_LTOE", 5.0);
        Assert.True(SaveManager.Exists("TQ_IFL"));
        SaveManager.Delete("TQ_LTOE");
        // Deleting a key that is already gone is allowed and changes nothing.
        SaveManager.Delete("TQ_LTOE");
        Assert.False(SaveManager.Exists("TQ_LTOE"));

        SaveManager.DeleteAll();
        process.Host.RunFrame();
        process = process.Restart(quitFirst: false);
        Assert.False(SaveManager.Exists("TQ_IFL"));
        Assert.Equal(-1.0, SaveManager.Load("TQ_LTOE", -1.0));
    }

    /// <summary>
    /// The two keys differ in their first letter's case and must keep separate values.
    /// </summary>
    [Fact]
    public void Keys_differing_only_in_case_are_different_keys()
    {
        SaveManager.Save("RedshopState", ItemState.Unlocked);
        SaveManager.Save("redshopState", ItemState.Selected);
        Assert.Equal(ItemState.Unlocked, SaveManager.Load("RedshopState", ItemState.Locked));
        Assert.Equal(ItemState.Selected, SaveManager.Load("redshopState", ItemState.Locked));
    }
}
