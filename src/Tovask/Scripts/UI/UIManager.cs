using Tovask.Scripts.Systems.GameStateSystem;

namespace Tovask.Scripts.UI;

/// <summary>
/// Shows exactly the screen of the current game state among the screens below it. Its creation
/// puts a freshly loaded level into <see cref="GameState.Menu"/>.
/// </summary>
public sealed class UIManager : Behaviour
{
    private readonly Dictionary<GameState, UIScreen> screens = new();
    private readonly List<UIScreen> found = new();
    private GameStateChangeDelegate? handler;

    public IReadOnlyDictionary<GameState, UIScreen> Screens => screens;

    protected override void Awake()
    {
        found.Clear();
        SceneObject.GetComponentsInChildren(found, includeInactive: true);
        foreach (var screen in found)
        {
            if (screens.TryGetValue(screen.State, out var other))
            {
                screens.Clear();
                throw new InvalidOperationException(
                    $"Screen manager '{Name}' has two screens for {screen.State}: '{other.Name}' and '{screen.Name}'. It shows none of them and leaves the state as it is.");
            }
            screens.Add(screen.State, screen);
        }
        found.Clear();
        handler = HandleGameStateChange;
        GameStateManager.OnGameStateChange += handler;
        GameStateManager.CurrentState = GameState.Menu;
    }

    public void HandleGameStateChange(GameState gameState)
    {
        if (!screens.TryGetValue(gameState, out var shown)) return;
        // Hiding everything first means a screen that was already shown is hidden and shown again.
        foreach (var screen in screens.Values)
            if (screen.IsAlive) screen.SceneObject.SetActive(false);
        if (shown.IsAlive) shown.SceneObject.SetActive(true);
    }

    protected override void OnDestroy()
    {
        if (handler is not null) GameStateManager.OnGameStateChange -= handler;
        handler = null;
    }
}
