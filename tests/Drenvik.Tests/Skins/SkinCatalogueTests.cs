/*
 * Exercises SkinManager over a small catalogue launched by SkinProcess: the current skin, the
 * change event, saving across restarts, the two kinds and purchases. Each test begins with the
 * standard catalogue already launched; StartWith swaps in another one, and Restart launches the
 * next process on the same save folder. SkinManager is static, so the process field must point at
 * the latest run, which is also the one that Dispose cleans up. States turns the whole catalogue
 * into one line of text, which lets a test compare all skins at once.
 */
using _Drenvik_.Scripts.Game.Skins;
using Tovask.Scripts.Systems.PubSubSystem;

namespace Drenvik.Tests.Skins;

public sealed class SkinCatalogueTests : IDisposable
{
    private SkinProcess process;

    public SkinCatalogueTests() => process = new SkinProcess(StandardCatalogue);

    public void Dispose() => process.Dispose();

    // Classic is selected by default; Copper and Ocean are common, Aurora and Ember rare.
    private static IEnumerable<SkinSettings> StandardCatalogue() => new SkinSettings[]
    {
        SkinProcess.Skin<CommonSkinSettings>("Classic", EItemState.Selected, 300),
        SkinProcess.Skin<CommonSkinSettings>("Copper", EItemState.Locked, 300),
        SkinProcess.Skin<CommonSkinSettings>("Ocean", EItemState.Unlocked, 300),
        SkinProcess.Skin<RareSkinSettings>("Aurora", EItemState.Locked, 900),
        SkinProcess.Skin<RareSkinSettings>("Ember", EItemState.Locked, 900),
    };

    /// <summary>
    /// The old process is disposed before the new one is built, because Dispose resets the static
    /// managers. In the other order it would wipe the catalogue that had just been launched.
    /// </summary>
    private void StartWith(Func<IEnumerable<SkinSettings>> catalogue)
    {
        process.Dispose();
        process = new SkinProcess(catalogue);
    }

    private static string States() => string.Join(" ", SkinManager.SkinSettings.Select(s => $"{s.Name}:{s.State}"));

    [Fact]
    public void First_launch_takes_every_state_from_the_defaults_and_the_selected_skin_is_current()
    {
        Assert.Equal("Classic:Selected Copper:Locked Ocean:Unlocked Aurora:Locked Ember:Locked", States());
        Assert.Same(SkinProcess.Find("Classic"), SkinManager.CurrentSkinSettings);
        Assert.Equal(new[] { "Classic", "Copper", "Ocean" }, SkinManager.GetCommonSkinSettings().Select(s => s.Name));
        Assert.Equal(new[] { "Aurora", "Ember" }, SkinManager.GetRareSkinSettings().Select(s => s.Name));
    }

    [Fact]
    public void With_two_selected_defaults_the_later_one_is_current_and_both_stay_selected()
    {
        StartWith(() => new SkinSettings[]
        {
            SkinProcess.Skin<CommonSkinSettings>("A", EItemState.Selected),
            SkinProcess.Skin<CommonSkinSettings>("B", EItemState.Selected),
        });

        // Launching demotes nobody: when several skins load as Selected, the last in catalogue
        // order becomes current and the earlier ones keep their state.
        Assert.Same(SkinProcess.Find("B"), SkinManager.CurrentSkinSettings);
        Assert.Equal("A:Selected B:Selected", States());
    }

    [Fact]
    public void Selecting_publishes_one_skin_change_and_leaves_exactly_that_skin_selected()
    {
        // A list is used so that a second publication would show up as an extra entry.
        var changes = new List<string>();
        // Listeners see the new current skin before later skins are demoted.
        Action listener = () => changes.Add(SkinManager.CurrentSkinSettings!.Name + " with " + States());
        PubSubManager.RegisterListener<CableSkinChanged>(listener);

        SkinProcess.Find("Ocean").HandleClicked();

        // Classic stands before Ocean in the catalogue, so the snapshot taken inside the event
        // already shows it as Unlocked.
        Assert.Equal(new[] { "Ocean with Classic:Unlocked Copper:Locked Ocean:Selected Aurora:Locked Ember:Locked" }, changes);
        Assert.Equal("Classic:Unlocked Copper:Locked Ocean:Selected Aurora:Locked Ember:Locked", States());
        Assert.Same(SkinProcess.Find("Ocean"), SkinManager.CurrentSkinSettings);
    }

    [Fact]
    public void A_skin_after_the_chosen_one_is_demoted_after_the_event()
    {
        StartWith(() => new SkinSettings[]
        {
            SkinProcess.Skin<CommonSkinSettings>("First", EItemState.Unlocked),
            SkinProcess.Skin<CommonSkinSettings>("Second", EItemState.Selected),
        });
        string? atEvent = null;
        Action listener = () => atEvent = States();
        PubSubManager.RegisterListener<CableSkinChanged>(listener);

        SkinProcess.Find("First").HandleClicked();

        // Second comes after the clicked skin, so two skins read as Selected while the event runs.
        // A listener that looks for the chosen skin by its state could therefore pick the wrong
        // one; CurrentSkinSettings is already right.
        Assert.Equal("First:Selected Second:Selected", atEvent);
        Assert.Equal("First:Selected Second:Unlocked", States());
    }

    [Theory]
    [InlineData(true, "Copper:Selected")]
    [InlineData(false, "Copper:Locked")]
    public void Saved_states_survive_a_restart_only_through_going_offline(bool quitFirst, string copperAfter)
    {
        SkinProcess.Find("Copper").Unlock();
        // Copper starts Locked and a click on a locked item does nothing, so it has to be unlocked
        // first.
        SkinProcess.Find("Copper").HandleClicked();

        // The field must take the new process, because Restart hands it the duty of deleting the
        // folders.
        process = process.Restart(quitFirst);

        Assert.Contains(copperAfter, States());
        // Without the quit nothing of Copper was saved, so the defaults apply again and Classic is
        // current.
        Assert.Equal(quitFirst ? "Copper" : "Classic", SkinManager.CurrentSkinSettings!.Name);
    }

    [Fact]
    public void A_saved_state_wins_over_a_changed_default()
    {
        SkinProcess.Find("Copper").Unlock();

        process = process.Restart(quitFirst: true, () => new SkinSettings[]
        {
            SkinProcess.Skin<CommonSkinSettings>("Classic", EItemState.Unlocked),
            SkinProcess.Skin<CommonSkinSettings>("Copper", EItemState.Locked),
            SkinProcess.Skin<CommonSkinSettings>("Newcomer", EItemState.Unlocked),
        });

        // Quitting saved Classic as Selected and Copper as Unlocked, and both beat the new
        // defaults. Newcomer has no saved state and takes its default.
        Assert.Equal("Classic:Selected Copper:Unlocked Newcomer:Unlocked", States());
    }

    [Fact]
    public void Unlocking_the_last_locked_common_skin_makes_only_the_common_kind_all_unlocked()
    {
        var events = new List<Type>();
        ParameterizedAction<AllSkinsUnlockedOfType> listener = e => events.Add(e.type);
        PubSubManager.RegisterListener(listener);
        // Copper is the only locked common skin in the standard catalogue, so this one unlock
        // decides the answer.
        Assert.False(SkinManager.AllSkinsAreUnlockedOfType(typeof(CommonSkinSettings)));

        // This check runs while Copper is still locked and must publish nothing, as must the rare
        // check below, so a single event remains.
        SkinManager.CheckForLockedItems(typeof(CommonSkinSettings));
        SkinProcess.Find("Copper").Unlock();
        SkinManager.CheckForLockedItems(typeof(CommonSkinSettings));
        SkinManager.CheckForLockedItems(typeof(RareSkinSettings));

        Assert.True(SkinManager.AllSkinsAreUnlockedOfType(typeof(CommonSkinSettings)));
        Assert.False(SkinManager.AllSkinsAreUnlockedOfType(typeof(RareSkinSettings)));
        Assert.Equal(new[] { typeof(CommonSkinSettings) }, events);
    }

    [Fact]
    public void Kinds_compare_exact_classes_so_a_plain_skin_is_neither_common_nor_rare()
    {
        StartWith(() => new SkinSettings[]
        {
            SkinProcess.Skin<SkinSettings>("Plain", EItemState.Locked, 0),
            SkinProcess.Skin<CommonSkinSettings>("Common", EItemState.Selected),
        });

        Assert.Equal(new[] { "Common" }, SkinManager.GetCommonSkinSettings().Select(s => s.Name));
        Assert.Empty(SkinManager.GetRareSkinSettings());
        // Plain is locked but its class is SkinSettings itself, so it does not hold back the
        // common kind; asking for SkinSettings finds it and gives false.
        Assert.True(SkinManager.AllSkinsAreUnlockedOfType(typeof(CommonSkinSettings)));
        Assert.False(SkinManager.AllSkinsAreUnlockedOfType(typeof(SkinSettings)));
    }

    [Theory]
    [InlineData(899f, false)]
    [InlineData(900f, true)]
    public void Exists_item_to_buy_counts_a_locked_rare_skin_within_the_currency(float currency, bool expected)
    {
        // Copper costs 300 and would be affordable in both rows. With it unlocked, the cheapest
        // locked skins are the rare ones at 900, which puts the limit exactly there.
        SkinProcess.Find("Copper").Unlock();
        SkinTestServices.SetCurrency(currency);

        Assert.Equal(expected, SkinManager.ExistsItemToBuy());
    }

    [Fact]
    public void An_empty_catalogue_has_no_current_skin_nothing_to_buy_and_both_kinds_unlocked()
    {
        StartWith(() => Array.Empty<SkinSettings>());
        // Plenty of currency makes sure that the missing skins, not the price, cause the negative
        // answer.
        SkinTestServices.SetCurrency(1e6f);

        Assert.Null(SkinManager.CurrentSkinSettings);
        Assert.Null(SkinManager.FirstSkin);
        Assert.False(SkinManager.ExistsItemToBuy());
        // With no skin of a kind there is none left locked, so the question is answered with true.
        Assert.True(SkinManager.AllSkinsAreUnlockedOfType(typeof(CommonSkinSettings)));
        Assert.True(SkinManager.AllSkinsAreUnlockedOfType(typeof(RareSkinSettings)));
    }

    [Fact]
    public void Unlocking_reports_the_skin_with_its_rarity_and_how_it_was_won()
    {
        // Recording starts before the unlocks, since the reports are made as part of Unlock.
        var reports = SkinTestServices.RecordUnlockReports();

        SkinProcess.Find("Copper").Unlock();
        SkinProcess.Find("Aurora").Unlock();

        Assert.Equal(new[] { "cable/Copper/common/random_currency", "cable/Aurora/rare/random_ads" }, reports);
    }

    [Fact]
    public void Two_skins_with_one_name_are_reported()
    {
        StartWith(() => new SkinSettings[]
        {
            SkinProcess.Skin<CommonSkinSettings>("Twin", EItemState.Selected),
            SkinProcess.Skin<RareSkinSettings>("Twin"),
        });

        // The clash is reported in the log and does not stop the launch. Lines can hold the
        // message because its sink is attached before the skins are registered.
        Assert.True(process.Lines.Contains("are both named \"Twin\""));
    }
}
