/*
 * Checks the gem tally and the notice of a cut cable shown during play. Each test enters the Game
 * state, changes the static CollectiblesCounter and runs a frame so that LevelTally can react,
 * then reads the alpha and text of its groups. A group at alpha 0 counts as hidden.
 */
using _Drenvik_.Scripts.Game.Collectibles;
using _Drenvik_.Scripts.UI;
using Tovask.Scripts.Systems.CurrencySystem;
using Tovask.Scripts.Systems.GameStateSystem;

namespace Drenvik.Tests.Screens;

/// <summary>The play screen tells the gems of the level so far and a cut the cable survived, as they happen.</summary>
public sealed class LevelTallyTests : IDisposable
{
    private readonly ScreensGame game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void Gems_picked_up_show_beside_the_counter_which_itself_changes_only_at_the_end()
    {
        game.RunToMenu();
        GameStateManager.CurrentState = GameState.Game;
        game.Host.RunFrame();
        var tally = game.Find<LevelTally>();
        Assert.Equal(0f, tally.gemsGroup!.Alpha);
        // Read before the gems are added, to show that the currency stays put while the tally
        // already says 3.
        float currency = GameCurrencyManager.CurrencyAmount;
        CollectiblesCounter.AddGems(3);
        game.Host.RunFrame();
        Assert.Equal(1f, tally.gemsGroup.Alpha);
        Assert.Equal("+3 this level", tally.gemsLabel!.Value);
        Assert.Equal(currency, GameCurrencyManager.CurrencyAmount);
    }

    [Fact]
    public void A_cut_the_cable_survives_is_told_for_a_moment_and_growing_is_not()
    {
        game.RunToMenu();
        GameStateManager.CurrentState = GameState.Game;
        CollectiblesCounter.SetCableLength(12);
        game.Host.RunFrame();
        var tally = game.Find<LevelTally>();
        CollectiblesCounter.AddCableLength(1);
        game.Host.RunFrame();
        Assert.Equal(0f, tally.cutGroup!.Alpha);
        // The length went from 12 to 13 by growing and now drops to 6, so the notice must say 13 -
        // 6 = 7, not 6.
        CollectiblesCounter.SetCableLength(6);
        game.Host.RunFrame();
        Assert.Equal(1f, tally.cutGroup.Alpha);
        Assert.Equal("Cut by a saw: 7 lost", tally.cutLabel!.Value);
        game.Host.RunFor(LevelTally.CutNoticeSeconds + 0.1);
        Assert.Equal(0f, tally.cutGroup.Alpha);
    }
}
