using _Drenvik_.Scripts.Game.Leveling;
using Tovask.Scripts.Systems.GameStateSystem;
using Tovask.Scripts.UI;

namespace _Drenvik_.Content;

/// <summary>The boot object and the level's screen manager with one screen per game state.</summary>
public static class FrameworkTemplates
{
    public static void Register(TemplateRegistry t)
    {
        t.Define("Boot", () =>
        {
            var o = new SceneObject("Boot");
            o.AddComponent<Boot>();
            return o;
        });

        t.Define("LevelUI", () =>
        {
            var root = new SceneObject("LevelUI");
            root.AddComponent<UIManager>();
            foreach (var state in new[] { GameState.Menu, GameState.Game, GameState.LevelComplete, GameState.LevelFailed })
            {
                var screen = new SceneObject(state + " Screen", root.Transform);
                screen.AddComponent<UIScreen>().state = state;
                screen.SetActive(false);
            }
            return root;
        });
    }
}
