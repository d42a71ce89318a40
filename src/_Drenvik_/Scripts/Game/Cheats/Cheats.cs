using _Drenvik_.Scripts.Game.Leveling;

namespace _Drenvik_.Scripts.Game.Cheats;

/// <summary>A tester's panel: skip to the next level, or hide the panel itself. Bound to buttons.</summary>
public sealed class Cheats : Behaviour
{
    public void ToggleVisibility() => SceneObject.SetActive(!SceneObject.ActiveSelf);

    /// <summary>Counts the level as won and loads the next one; the game state is left as it is.</summary>
    public void NextLevel()
    {
        LevelCounter.HandleWon();
        GameplayManager.ReloadScene();
    }
}
