/*
 * Defines two templates, the boot object and a plain level UI, as lambdas that the registry calls
 * to build a fresh object tree. The level UI makes one inactive screen per listed game state under
 * a UIManager, each tagged with its state through UIScreen. Stretch and Title do the layout for
 * those screens.
 */
using _Drenvik_.Scripts.Game.Leveling;
using Tovask.Scripts.Systems.GameStateSystem;
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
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

        // ScreensTemplates defines a template under the same "LevelUI" key, and GameTemplates
        // registers it after this one.
        t.Define("LevelUI", () =>
        {
            var root = new SceneObject("LevelUI");
            root.AddComponent<Canvas>();
            root.AddComponent<UIManager>();
            // A state missing from this list gets no screen. The object's name comes from the enum
            // value, so GameState.Menu gives "Menu Screen".
            foreach (var state in new[] { GameState.Menu, GameState.Game, GameState.LevelComplete, GameState.LevelFailed })
            {
                var screen = new SceneObject(state + " Screen", root.Transform);
                Stretch(screen.AddComponent<RectTransform>());
                screen.AddComponent<UIScreen>().state = state;
                screen.SetActive(false);
                if (state == GameState.Menu) Title(screen, "DRENVIK", "Drag anywhere to play");
            }
            return root;
        });
    }

    private static void Stretch(RectTransform rt)
    {
        // Anchors at opposite corners with no size or offset make the rectangle follow its
        // parent's size.
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
    }

    private static void Title(SceneObject screen, string title, string hint)
    {
        var t = new SceneObject("Title", screen.Transform);
        var rt = t.AddComponent<RectTransform>();
        // Anchored to the middle of the top edge, so −260 measures downwards from it; the hint
        // hangs from the bottom edge and its 320 measures upwards.
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
        rt.SizeDelta = new Vector2(1000, 200);
        rt.AnchoredPosition = new Vector2(0, -260);
        var text = t.AddComponent<Text>();
        text.Value = title;
        text.FontSize = 150;
        text.Color = Color.FromHex("#FFFFFF");
        text.ShadowColor = new Color(0.1f, 0.3f, 0.5f, 0.45f);

        var h = new SceneObject("Hint", screen.Transform);
        var hr = h.AddComponent<RectTransform>();
        hr.AnchorMin = hr.AnchorMax = new Vector2(0.5f, 0f);
        hr.SizeDelta = new Vector2(1000, 120);
        hr.AnchoredPosition = new Vector2(0, 320);
        var hintText = h.AddComponent<Text>();
        hintText.Value = hint;
        hintText.FontSize = 64;
        hintText.Color = Color.FromHex("#3B4A6B");
    }
}
