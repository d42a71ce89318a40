/*
 * Exercises how UIManager switches screens when GameStateManager.CurrentState changes.
 * BuildLevelUI assembles a manager and its screens below an inactive root and activates the root
 * last, which starts the manager with the hierarchy complete. Each ProbeScreen records its enable
 * and disable callbacks, so tests can check the order of switches as well as the final flags.
 * `screens` gives access to the probes by state.
 */
using Tovask.Scripts.Systems.GameStateSystem;
using Tovask.Scripts.UI;
using Tovask.Tests.Support;

namespace Tovask.Tests.UI;

using GameState = Tovask.Scripts.Systems.GameStateSystem.GameState;

public sealed class UIManagerTests : IDisposable
{
    private sealed class ProbeScreen : UIScreen
    {
        /// <summary>
        /// Filled by enable and disable callbacks, so a screen below an inactive parent adds
        /// nothing even when its own flag changes.
        /// </summary>
        public readonly List<string> Reactions = new();
        protected override void OnEnable() => Reactions.Add("show");
        protected override void OnDisable() => Reactions.Add("hide");
    }

    private FrameworkProcess process = new();
    private readonly Dictionary<GameState, ProbeScreen> screens = new();

    public void Dispose() => process.Dispose();

    /// <summary>A level's UI: the manager on the root, screens below it (one nested in an inactive panel).</summary>
    private UIManager BuildLevelUI(bool menuStoredActive = true, GameState? duplicate = null)
    {
        var root = new SceneObject("LevelUI");
        // With the root active, the manager would start as soon as it is added, before any screen
        // exists for it to find.
        root.SetActive(false);
        var manager = root.AddComponent<UIManager>();
        AddScreen(root.Transform, "Main Menu", GameState.Menu, menuStoredActive);
        AddScreen(root.Transform, "Game HUD", GameState.Game, active: true);
        var panel = new SceneObject("End Panels", root.Transform);
        // The panel is never activated, so the screen below it tests that inactive branches are
        // searched too.
        panel.SetActive(false);
        AddScreen(panel.Transform, "Level Complete", GameState.LevelComplete, active: false);
        AddScreen(root.Transform, "Level Failed", GameState.LevelFailed, active: false);
        if (duplicate is GameState d) AddScreen(root.Transform, "Second", d, active: false);
        root.SetActive(true);
        return manager;
    }

    private void AddScreen(Transform parent, string name, GameState state, bool active)
    {
        var o = new SceneObject(name, parent);
        o.SetActive(active);
        var screen = o.AddComponent<ProbeScreen>();
        screen.state = state;
        // The first screen for a state wins, so a deliberate duplicate does not replace the one
        // the tests look up.
        screens.TryAdd(state, screen);
    }

    /// <summary>
    /// Reads the screen's own flag, the one the manager switches, regardless of inactive parents.
    /// </summary>
    private bool Shown(GameState s) => screens[s].SceneObject.ActiveSelf;

    [Fact]
    public void Creation_sets_Menu_and_shows_only_the_menu_screen_registering_inactive_screens_too()
    {
        var manager = BuildLevelUI();

        Assert.Equal(GameState.Menu, GameStateManager.CurrentState);
        Assert.Equal(4, manager.Screens.Count);
        Assert.True(Shown(GameState.Menu));
        Assert.False(Shown(GameState.Game));
        Assert.Equal(new[] { "show" }, screens[GameState.Menu].Reactions);
        // The HUD is stored active, yet it records nothing: it was switched off before its enable
        // callback could run.
        Assert.Empty(screens[GameState.Game].Reactions);

        GameStateManager.CurrentState = GameState.LevelComplete;
        Assert.True(Shown(GameState.LevelComplete));
        Assert.False(Shown(GameState.Menu));
        Assert.False(screens[GameState.LevelComplete].SceneObject.ActiveInHierarchy, "its panel is still hidden: the manager only switches the screens' own flags");
    }

    [Fact]
    public void A_change_to_a_state_without_a_screen_leaves_the_shown_screen_visible()
    {
        BuildLevelUI();
        GameStateManager.CurrentState = GameState.Game;
        // None has no screen, so the switch is skipped as a whole and the HUD is not hidden
        // either.
        GameStateManager.CurrentState = GameState.None;
        Assert.True(Shown(GameState.Game));
        Assert.False(Shown(GameState.Menu));
    }

    [Fact]
    public void A_screen_already_shown_is_hidden_and_shown_again()
    {
        BuildLevelUI();
        GameStateManager.CurrentState = GameState.Game;
        var menu = screens[GameState.Menu];
        // Activating the menu by hand leaves two screens visible. Clearing the list afterwards
        // drops the entries made so far.
        menu.SceneObject.SetActive(true);
        menu.Reactions.Clear();

        GameStateManager.CurrentState = GameState.Menu;

        // The change hides what is visible before showing the target, so the menu goes off and on
        // again instead of being left alone.
        Assert.Equal(new[] { "hide", "show" }, menu.Reactions);
        Assert.False(Shown(GameState.Game));
    }

    /// <summary>
    /// Assigning the current state again raises no change event, and it is that event which
    /// switches screens. The stored flags therefore remain: menu off, HUD on.
    /// </summary>
    [Fact]
    public void A_scene_built_while_the_state_is_already_Menu_keeps_the_screens_as_stored()
    {
        GameStateManager.CurrentState = GameState.Menu;
        int notifications = 0;
        GameStateManager.OnGameStateChange += _ => notifications++;

        BuildLevelUI(menuStoredActive: false);

        Assert.Equal(0, notifications);
        Assert.False(Shown(GameState.Menu));
        Assert.True(Shown(GameState.Game));
    }

    [Fact]
    public void Two_screens_for_one_state_fail_the_manager_which_neither_subscribes_nor_sets_Menu()
    {
        // The old process is disposed first because Dispose resets the statics the new one uses.
        // Strict mode is off since the test expects the manager's failure as a logged error and
        // carries on afterwards.
        process.Dispose();
        process = new FrameworkProcess(strict: false);
        // Starting from a state other than Menu makes it visible if the failed manager still set
        // Menu.
        GameStateManager.CurrentState = GameState.LevelFailed;

        var manager = BuildLevelUI(menuStoredActive: false, duplicate: GameState.Game);

        Assert.Contains(process.Lines.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("two screens for Game"));
        Assert.Equal(GameState.LevelFailed, GameStateManager.CurrentState);
        Assert.Empty(manager.Screens);
        // A subscribed manager would react to this change by showing the menu, so its staying
        // hidden proves there was no subscription.
        GameStateManager.CurrentState = GameState.Menu;
        Assert.False(Shown(GameState.Menu));
    }

    [Fact]
    public void A_destroyed_manager_no_longer_switches_screens()
    {
        var manager = BuildLevelUI();
        SceneObject.Destroy(manager.SceneObject);
        process.Host.RunFrame();
        GameStateManager.CurrentState = GameState.Game;
        // The "hide" comes from the destruction itself, not from the later state change. The
        // probe's list stays readable after its object is gone.
        Assert.Equal(new[] { "show", "hide" }, screens[GameState.Menu].Reactions);
        Assert.Empty(screens[GameState.Game].Reactions);
    }
}
