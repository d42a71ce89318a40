namespace Tovask.Scripts.Systems.GameStateSystem;

/// <summary>
/// Holds the global game state and tells subscribers when it changes. It knows no transition
/// rules: every caller sets the state it wants; setting the current value is ignored.
/// </summary>
public static class GameStateManager
{
    private static GameState currentState;

    /// <summary>Raised inside every change of <see cref="CurrentState"/>, in subscription order, with the new state.</summary>
    public static event GameStateChangeDelegate OnGameStateChange = static _ => { };

    public static GameState CurrentState
    {
        get => currentState;
        set
        {
            if (value == currentState) return;
            currentState = value;
            // The delegate is immutable: handlers added or removed meanwhile count from the next change.
            OnGameStateChange?.Invoke(value);
        }
    }

    internal static void ResetForNewProcess()
    {
        currentState = GameState.None;
        OnGameStateChange = static _ => { };
    }
}
