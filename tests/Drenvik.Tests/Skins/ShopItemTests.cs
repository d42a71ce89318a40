/*
 * Checks a single shop item: which state each operation leads to, what it reports, when currency
 * can open it and what reaches the save store. Most tests take an item from ItemIn, which loads it
 * first and attaches the recording listeners afterwards, then act on it and compare the state and
 * the recorded list. The process field launches an empty catalogue, so the items made here stand
 * outside it and use only the services that the launch set up. xUnit creates a new instance for
 * each case, which gives each one a fresh process and save folder.
 */
using _Drenvik_.Scripts.Game.Skins;
using Tovask.Scripts.Systems.SaveSystem;

namespace Drenvik.Tests.Skins;

public sealed class ShopItemTests : IDisposable
{
    private readonly SkinProcess process = new(() => Array.Empty<SkinSettings>());

    public void Dispose() => process.Dispose();

    /// <summary>
    /// Listeners are attached after Initialize because loading an Unlocked or Selected item raises
    /// StateChanged itself. Attached earlier, they would put an extra entry at the front of the
    /// list and break the expected strings.
    /// </summary>
    private static (ShopItem Item, List<string> Heard) ItemIn(EItemState state, float price = 500f)
    {
        var item = SkinProcess.Skin<CommonSkinSettings>("Probe", state, price);
        item.Initialize();
        var heard = new List<string>();
        item.StateChanged += s => heard.Add("StateChanged:" + s);
        item.Selected += i => heard.Add("Selected:" + i.Name);
        return (item, heard);
    }

    public enum Operation { Unlock, HandleClicked, Deselect }

    [Theory]
    [InlineData(EItemState.Locked, Operation.Unlock, EItemState.Unlocked, "StateChanged:Unlocked")]
    [InlineData(EItemState.Selected, Operation.Unlock, EItemState.Unlocked, "StateChanged:Unlocked")]
    [InlineData(EItemState.Unlocked, Operation.Unlock, EItemState.Unlocked, "")]
    [InlineData(EItemState.Unlocked, Operation.HandleClicked, EItemState.Selected, "StateChanged:Selected,Selected:Probe")]
    [InlineData(EItemState.Locked, Operation.HandleClicked, EItemState.Locked, "")]
    [InlineData(EItemState.Selected, Operation.HandleClicked, EItemState.Selected, "")]
    [InlineData(EItemState.Selected, Operation.Deselect, EItemState.Unlocked, "StateChanged:Unlocked")]
    [InlineData(EItemState.Locked, Operation.Deselect, EItemState.Locked, "")]
    [InlineData(EItemState.Unlocked, Operation.Deselect, EItemState.Unlocked, "")]
    public void Transitions_change_the_state_and_notify_in_order(EItemState from, Operation operation, EItemState to, string notifications)
    {
        var (item, heard) = ItemIn(from);

        switch (operation)
        {
            case Operation.Unlock: item.Unlock(); break;
            case Operation.HandleClicked: item.HandleClicked(); break;
            case Operation.Deselect: item.Deselect(); break;
        }

        Assert.Equal(to, item.State);
        // One joined string checks number, content and order together: a clicked Unlocked item has
        // to report its new state before its selection.
        Assert.Equal(notifications, string.Join(",", heard));
    }

    [Theory]
    [InlineData(EItemState.Locked, false)]
    [InlineData(EItemState.Unlocked, true)]
    [InlineData(EItemState.Selected, true)]
    public void Initialize_notifies_only_when_the_loaded_state_differs_from_locked(EItemState defaultState, bool notified)
    {
        var item = SkinProcess.Skin<CommonSkinSettings>("Fresh", defaultState);
        var heard = new List<EItemState>();
        // Here the listener comes before Initialize, the reverse of ItemIn, because the
        // notification under test is raised while loading.
        item.StateChanged += heard.Add;

        item.Initialize();

        Assert.Equal(defaultState, item.State);
        Assert.Equal(notified ? new[] { defaultState } : Array.Empty<EItemState>(), heard);
    }

    [Theory]
    [InlineData(EItemState.Locked, 500f, 500f, true)]
    [InlineData(EItemState.Locked, 500f, 499.99f, false)]
    [InlineData(EItemState.Locked, 0f, 0f, true)]
    [InlineData(EItemState.Unlocked, 100f, 1000f, false)]
    [InlineData(EItemState.Selected, 100f, 1000f, false)]
    public void Can_be_opened_with_currency_only_when_locked_and_affordable(EItemState state, float price, float currency, bool expected)
    {
        var (item, _) = ItemIn(state, price);
        SkinTestServices.SetCurrency(currency);

        // A price equal to the currency is enough (500 against 500), while 499.99 is not. The
        // Unlocked and Selected rows have far more currency than the price, so only their state
        // can make the answer false.
        Assert.Equal(expected, item.CanBeOpenedWithCurrency);
    }

    [Fact]
    public void The_saved_state_is_keyed_by_the_exact_asset_name()
    {
        var upper = SkinProcess.Skin<CommonSkinSettings>("Neon");
        var lower = SkinProcess.Skin<CommonSkinSettings>("neon");
        upper.Initialize();
        lower.Initialize();

        upper.Unlock();
        upper.Save();
        lower.Save();

        // Each fallback is the opposite of the expected state, so a missing key fails the test
        // instead of passing through the default.
        Assert.Equal(EItemState.Unlocked, SaveManager.Load("NeonshopState", EItemState.Locked));
        Assert.Equal(EItemState.Locked, SaveManager.Load("neonshopState", EItemState.Unlocked));
    }

    [Fact]
    public void A_state_change_alone_writes_nothing()
    {
        var (item, _) = ItemIn(EItemState.Locked);
        item.Unlock();

        // Save was not called, so the key made of the item name and "shopState" must still be
        // absent.
        Assert.False(SaveManager.Exists("ProbeshopState"));
    }
}
