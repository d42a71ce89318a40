/*
 * Opens the cheats panel through the debug console's action in a launched game, then uses it to
 * win a level and to hide itself. The win advances the level counter and reloads the scene while
 * the game state stays as it was.
 */
using _Drenvik_.Scripts.Game.Cheats;
using _Drenvik_.Scripts.Game.Leveling;
using _Drenvik_.Content;
using Packages.DebugConsole;
using Tovask.Scripts.Systems.GameStateSystem;

namespace Drenvik.Tests.Screens;

public sealed class CheatsTests : IDisposable
{
    private readonly ScreensGame game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void Next_level_counts_a_win_and_reloads_without_touching_the_state_and_the_panel_hides_itself()
    {
        game.RunToMenu();
        var cheats = game.Find<Cheats>();
        Assert.False(cheats.SceneObject.ActiveSelf);
        // The debug console's action brings the hidden panel up.
        Assert.True(ConsoleCommands.Of(game.Runtime).RunAction(ScreensTemplates.CheatsAction));
        Assert.True(cheats.SceneObject.ActiveSelf);
        GameStateManager.CurrentState = GameState.Game;

        game.Find<Cheats>().NextLevel();
        Assert.Equal(GameState.Game, GameStateManager.CurrentState);
        Assert.Equal(2, LevelCounter.CurrentLevelNumber);
        game.RunToMenu();
        // Boot holds scene index 0, so level 2 is at index 2.
        Assert.Equal(2, game.Runtime.Scenes.ActiveSceneIndex);

        // The reload built a new LevelUI, so the panel has to be looked up again.
        cheats = game.Find<Cheats>();
        cheats.ToggleVisibility();
        Assert.True(cheats.SceneObject.ActiveSelf);
        cheats.ToggleVisibility();
        Assert.False(cheats.SceneObject.ActiveSelf);
    }
}
