/*
 * Pins down how GameStateManager stores the state and notifies its subscribers. Each test gets a
 * fresh FrameworkProcess, sets CurrentState and compares the strings its handlers put into calls,
 * so the order of notifications is checked along with their values.
 */
using Tovask.Scripts.Systems.GameStateSystem;
using Tovask.Tests.Support;

namespace Tovask.Tests.GameState;

using GameState = Tovask.Scripts.Systems.GameStateSystem.GameState;

public sealed class GameStateManagerTests : IDisposable
{
    private readonly FrameworkProcess process = new();
    private readonly List<string> calls = new();

    public void Dispose() => process.Dispose();

    [Fact]
    public void A_process_starts_in_None_and_a_change_without_subscribers_is_safe()
    {
        Assert.Equal(GameState.None, GameStateManager.CurrentState);
        GameStateManager.CurrentState = GameState.Menu;
        Assert.Equal(GameState.Menu, GameStateManager.CurrentState);
    }

    [Fact]
    public void Setting_the_state_it_already_has_raises_nothing()
    {
        GameStateManager.CurrentState = GameState.Menu;
        GameStateManager.OnGameStateChange += s => calls.Add(s.ToString());
        // Equal values raise nothing, whether the state was set before subscribing (Menu) or just
        // now (Game), so three assignments give one call.
        GameStateManager.CurrentState = GameState.Menu;
        GameStateManager.CurrentState = GameState.Game;
        GameStateManager.CurrentState = GameState.Game;
        Assert.Equal(new[] { "Game" }, calls);
    }

    [Fact]
    public void A_nested_change_completes_before_the_outer_handlers_which_still_get_the_outer_value()
    {
        GameStateManager.CurrentState = GameState.Game;
        GameStateManager.OnGameStateChange += s =>
        {
            calls.Add("first:" + s);
            // Changes the state from inside a handler. The LevelFailed round reaches both handlers
            // before the None round goes on to the second one.
            if (s == GameState.None) GameStateManager.CurrentState = GameState.LevelFailed;
        };
        GameStateManager.OnGameStateChange += s => calls.Add("second:" + s);

        GameStateManager.CurrentState = GameState.None;

        Assert.Equal(new[] { "first:None", "first:LevelFailed", "second:LevelFailed", "second:None" }, calls);
        // The second handler was told None last although the state is LevelFailed, so a handler's
        // argument may be older than CurrentState.
        Assert.Equal(GameState.LevelFailed, GameStateManager.CurrentState);
    }

    [Fact]
    public void Handlers_added_or_removed_during_a_notification_count_from_the_next_change()
    {
        GameStateChangeDelegate late = s => calls.Add("late:" + s);
        GameStateChangeDelegate doomed = s => calls.Add("doomed:" + s);
        GameStateManager.OnGameStateChange += s =>
        {
            // Without this guard the change to Game would subscribe late a second time.
            if (s != GameState.Menu) return;
            GameStateManager.OnGameStateChange += late;
            GameStateManager.OnGameStateChange -= doomed;
        };
        GameStateManager.OnGameStateChange += doomed;

        GameStateManager.CurrentState = GameState.Menu;
        GameStateManager.CurrentState = GameState.Game;

        // The Menu round still calls doomed, removed while it was running, and leaves out late;
        // the Game round does the reverse.
        Assert.Equal(new[] { "doomed:Menu", "late:Game" }, calls);
    }
}
