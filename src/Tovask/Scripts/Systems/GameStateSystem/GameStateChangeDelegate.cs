/*
 * Handler signature for GameStateManager's change event, which passes the state just entered.
 */
namespace Tovask.Scripts.Systems.GameStateSystem;

public delegate void GameStateChangeDelegate(GameState gameState);
