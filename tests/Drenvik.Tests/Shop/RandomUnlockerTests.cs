/*
 * Plays the shop's random unlock on simulated time and checks its pacing, its fairness and the
 * state it ends in. xUnit builds the class anew for each case, so each one starts with its own
 * host and an idle unlocker. A test builds a row of fake buttons, calls UnlockRandomSkin, advances
 * the host, then reads the highlight times and unlock counts the fakes recorded. Nothing
 * progresses unless the host runs frames.
 */
using _Drenvik_.Scripts.UI.Shop;
using Engine.Hosting;
using Tovask.Scripts.Utilities;

namespace Drenvik.Tests.Shop;

public sealed class RandomUnlockerTests
{
    /// <summary>
    /// Twenty frames make one 0.2 s roulette step. The timing assertions use the same value as
    /// tolerance, because a step can only end on a frame boundary.
    /// </summary>
    private const float Frame = 0.01f;
    private readonly HeadlessHost host = new(frameTime: Frame);
    private readonly RandomUnlocker unlocker;

    /// <summary>
    /// The host's field initialiser runs before this body, so the host exists when the scene object
    /// is created. The single frame is run before any test calls the component.
    /// </summary>
    public RandomUnlockerTests()
    {
        unlocker = new SceneObject("Shop").AddComponent<RandomUnlocker>();
        host.RunFrame();
    }

    private static int Highlights(IEnumerable<FakeUnlockButton> row) => row.Sum(b => b.HighlightTimes.Count);

    [Fact]
    public void One_candidate_is_highlighted_once_and_unlocked_a_fifth_of_a_second_later()
    {
        // The two unlocked buttons come first, so the only candidate sits at index 2.
        var row = FakeUnlockButton.Row(1, FakeUnlockButton.Common, unlockedBefore: 2);

        unlocker.UnlockRandomSkin(FakeUnlockButton.Common, row);
        float start = Clock.UnscaledTime;
        Assert.True(unlocker.IsInProgress);
        // Stops short of the 0.2 s step to prove the unlock is not early; the next 0.1 s carries
        // the total to 0.25 s, past it.
        host.RunFor(0.15);
        Assert.Equal(0, row[2].Unlocks);
        host.RunFor(0.1);

        Assert.Single(row[2].HighlightTimes);
        Assert.Equal(1, row[2].Unlocks);
        Assert.InRange(row[2].UnlockTime - start, 0.2f - Frame, 0.2f + 2 * Frame);
        Assert.False(unlocker.IsInProgress);
    }

    [Theory]
    [InlineData(2, 4)]
    [InlineData(3, 6)]
    public void A_roulette_highlights_every_candidate_twice_and_unlocks_the_last_highlighted(int locked, int highlights)
    {
        var row = FakeUnlockButton.Row(locked, FakeUnlockButton.Rare);

        unlocker.UnlockRandomSkin(FakeUnlockButton.Rare, row);
        // Two candidates give 4 highlights, so 0.85 s: every step plus a small margin for the
        // closing unlock.
        host.RunFor(0.2 * highlights + 0.05);

        // Merges the times of all buttons into one timeline, so neighbours can be compared and the
        // last entry names the expected winner.
        var times = row.SelectMany(b => b.HighlightTimes.Select(t => (t, b))).OrderBy(x => x.t).ToList();
        Assert.Equal(highlights, times.Count);
        for (int i = 1; i < times.Count; i++) Assert.InRange(times[i].t - times[i - 1].t, 0.2f - Frame, 0.2f + 2 * Frame);
        Assert.All(row, b => Assert.Equal(2, b.HighlightTimes.Count));
        var winner = Assert.Single(row, b => b.Unlocks == 1);
        Assert.Same(times[^1].b, winner);
        Assert.False(unlocker.IsInProgress);
    }

    [Fact]
    public void Each_of_three_candidates_wins_over_many_runs()
    {
        var wins = new int[3];
        for (int run = 0; run < 60; run++)
        {
            // A fixed seed per run makes the win counts repeatable. An even choice gives about 20
            // wins each over 60 runs, well above the limit of 8.
            GameRandom.InitState(run);
            var row = FakeUnlockButton.Row(3, FakeUnlockButton.Common);
            unlocker.UnlockRandomSkin(FakeUnlockButton.Common, row);
            // Six highlights take 1.2 s. The roulette must be over before the next pass, since a
            // call during a running one is ignored.
            host.RunFor(1.3);
            wins[row.Single(b => b.Unlocks == 1).Index]++;
        }

        Assert.All(wins, w => Assert.True(w >= 8, $"wins per candidate: {string.Join(", ", wins)}"));
    }

    [Fact]
    public void Ten_candidates_show_three_distinct_ones_and_unlock_one_of_them()
    {
        var row = FakeUnlockButton.Row(10, FakeUnlockButton.Common);

        unlocker.UnlockRandomSkin(FakeUnlockButton.Common, row);
        host.RunFor(1.3);

        var shown = row.Where(b => b.HighlightTimes.Count > 0).ToList();
        Assert.Equal(3, shown.Count);
        Assert.All(shown, b => Assert.Equal(2, b.HighlightTimes.Count));
        Assert.Equal(1, row.Sum(b => b.Unlocks));
        Assert.Contains(shown, b => b.Unlocks == 1);
    }

    [Fact]
    public void Over_many_seeds_every_one_of_many_locked_skins_the_last_included_is_shown_and_won()
    {
        // With ten locked skins, a random range that stopped one short would leave index 9 at zero
        // in both tallies.
        const int locked = 10;
        var shown = new int[locked];
        var wins = new int[locked];
        for (int run = 0; run < 200; run++)
        {
            GameRandom.InitState(1000 + run);
            var row = FakeUnlockButton.Row(locked, FakeUnlockButton.Common);
            unlocker.UnlockRandomSkin(FakeUnlockButton.Common, row);
            host.RunFor(1.3);
            foreach (var b in row)
                if (b.HighlightTimes.Count > 0) shown[b.Index]++;
            wins[row.Single(b => b.Unlocks == 1).Index]++;
        }

        // About 60 shows and 20 wins each when the choice is even.
        Assert.All(shown, n => Assert.True(n >= 25, $"shows per skin: {string.Join(", ", shown)}"));
        Assert.All(wins, n => Assert.True(n >= 5, $"wins per skin: {string.Join(", ", wins)}"));
    }

    [Fact]
    public void A_second_call_while_running_is_ignored()
    {
        var row = FakeUnlockButton.Row(3, FakeUnlockButton.Common);

        unlocker.UnlockRandomSkin(FakeUnlockButton.Common, row);
        Assert.False(unlocker.CanPerformUnlock(FakeUnlockButton.Common, row));
        unlocker.UnlockRandomSkin(FakeUnlockButton.Common, row);
        host.RunFor(1.3);

        // Six is one roulette of three candidates shown twice; a second one running alongside
        // would add more.
        Assert.Equal(6, Highlights(row));
        Assert.Equal(1, row.Sum(b => b.Unlocks));
        Assert.True(unlocker.CanPerformUnlock(FakeUnlockButton.Common, row));
    }

    [Fact]
    public void Nothing_of_the_kind_locked_highlights_nothing_and_stays_idle()
    {
        // Mixes locked buttons of the wrong kind with unlocked ones of the right kind, so neither
        // property alone may make a candidate.
        var row = FakeUnlockButton.Row(2, FakeUnlockButton.Rare, unlockedBefore: 0);
        row.AddRange(FakeUnlockButton.Row(0, FakeUnlockButton.Common, unlockedBefore: 2));

        Assert.False(unlocker.CanPerformUnlock(FakeUnlockButton.Common, row));
        unlocker.UnlockRandomSkin(FakeUnlockButton.Common, row);
        host.RunFor(1.3);

        Assert.False(unlocker.IsInProgress);
        Assert.Equal(0, Highlights(row));
        Assert.Equal(0, row.Sum(b => b.Unlocks));
    }

    /// <summary>
    /// 0.1 s falls in the first of the six steps, 0.7 s in the fourth.
    /// </summary>
    [Theory]
    [InlineData(0.1)]
    [InlineData(0.7)]
    public void Closing_the_shop_mid_roulette_returns_to_idle_and_still_unlocks_the_skin_that_was_paid_for(double after)
    {
        var row = FakeUnlockButton.Row(3, FakeUnlockButton.Common);
        unlocker.UnlockRandomSkin(FakeUnlockButton.Common, row);
        host.RunFor(after);

        unlocker.SceneObject.SetActive(false);
        // Counted after deactivation, so the later comparison catches only highlights that appear
        // while the shop is closed.
        int highlightsAtClose = Highlights(row);
        host.RunFor(1.3);

        Assert.False(unlocker.IsInProgress);
        Assert.Equal(1, row.Sum(b => b.Unlocks));
        Assert.Equal(highlightsAtClose, Highlights(row));
        unlocker.SceneObject.SetActive(true);
        Assert.True(unlocker.CanPerformUnlock(FakeUnlockButton.Common, row));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(7)]
    public void Shuffle_keeps_every_element(int count)
    {
        var list = Enumerable.Range(0, count).ToList();
        CustomExtensions.Shuffle(list);
        // Sorting both sides shows that nothing was lost or duplicated; the shuffled order itself
        // is not checked.
        Assert.Equal(Enumerable.Range(0, count), list.Order());
    }
}
