namespace Tovask.Scripts.Systems.GameStateSystem;

/// <summary>The one global state the whole game is driven by.</summary>
public enum GameState
{
    None = 0,
    Menu = 1,
    PreGame = 2,
    Game = 3,
    LevelComplete = 4,
    LevelFailed = 5,
}
