using Tovask.Scripts.Systems.GameStateSystem;

namespace Tovask.Scripts.UI;

/// <summary>A screen shown by the screen manager while its game state is current; screens react in OnEnable and OnDisable.</summary>
public class UIScreen : Behaviour
{
    [Designer] public GameState state;

    public GameState State => state;
}
