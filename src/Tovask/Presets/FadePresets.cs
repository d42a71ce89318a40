using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Tovask.Scripts.Systems.FadeGameSystem;
using Tovask.Scripts.Utilities;

namespace Tovask.Presets;

/// <summary>
/// The fade layer and the three fade styles. Screens name a style's template in their designer
/// fields; the layer is copied once at launch by <see cref="FadeGameManager"/>.
/// </summary>
public static class FadePresets
{
    public const string AlphaFadeTemplate = "Game Fade System/Alpha Fade";
    public const string CircleFadeTemplate = "Game Fade System/Circle Fade";
    public const string DiagonalFadeTemplate = "Game Fade System/Diagonal Fade";

    /// <summary>Above every game screen; the advertisement and debugging overlays draw above it.</summary>
    public const int FadeSortOrder = 1000;

    public static readonly Color FadeColor = Color.FromHex("#232946");
    public static readonly Color FadeColorLight = Color.FromHex("#34407A");

    /// <summary>Defines every fade template the registry does not hold yet (a game may define its own first).</summary>
    public static void Register(TemplateRegistry t)
    {
        Define(t, TovaskResourcePaths.GameFadeUI, () =>
        {
            var o = new SceneObject("Game Fade UI");
            o.AddComponent<RectTransform>();
            o.AddComponent<Canvas>().SortOrder = FadeSortOrder;
            o.AddComponent<FadeGameManagerBehaviour>();
            return o;
        });

        Define(t, AlphaFadeTemplate, () =>
        {
            var root = Root("Alpha Fade");
            var image = root.AddComponent<Image>();
            image.Color = FadeColor;
            root.AddComponent<AlphaFade>().fadeImage = image;
            return root;
        });

        Define(t, CircleFadeTemplate, () =>
        {
            var root = Root("Circle Fade");
            var backdrop = new SceneObject("Backdrop", root.Transform);
            Stretch(backdrop.AddComponent<RectTransform>());
            var image = backdrop.AddComponent<Image>();
            image.Color = FadeColor;
            var circle = new SceneObject("Circle", backdrop.Transform).AddComponent<RectTransform>();
            // Open (scale 4) it leaves a soft vignette in the corners of a portrait screen; closed (0.1) a pinhole.
            circle.SizeDelta = new Vector2(320, 320);
            var mask = backdrop.AddComponent<SoftCircleMask>();
            mask.Circle = circle;
            mask.Inverted = true;
            mask.Softness = 36f;
            mask.Enabled = false;
            var fade = root.AddComponent<CircleFade>();
            fade.fadeImage = image;
            fade.circleTransform = circle;
            fade.circleMask = mask;
            return root;
        });

        Define(t, DiagonalFadeTemplate, () =>
        {
            var root = Root("Diagonal Fade");
            // An invisible cover, so presses never reach the screen between the panels.
            var blocker = root.AddComponent<Image>();
            blocker.Color = Color.Clear;
            var panels = new SceneObject("Panels", root.Transform);
            var panelsRect = panels.AddComponent<RectTransform>();
            Stretch(panelsRect);
            panels.Transform.LocalRotation = Quat.Euler(0, 0, 45);
            var fade = root.AddComponent<DiagonalFade>();
            (fade.fadeSquare1, fade.fadeImage1) = Panel(panels, "Panel 1", FadeColor);
            (fade.fadeSquare2, fade.fadeImage2) = Panel(panels, "Panel 2", FadeColorLight);
            return root;
        });
    }

    private static (RectTransform, Image) Panel(SceneObject parent, string name, Color color)
    {
        var o = new SceneObject(name, parent.Transform);
        var rt = o.AddComponent<RectTransform>();
        // 1.2 × the layer's width: parted they reach past every corner of any usual window; together they leave the corners open.
        rt.AnchorMin = new Vector2(-0.1f, 0.5f);
        rt.AnchorMax = new Vector2(1.1f, 0.5f);
        rt.SizeDelta = new Vector2(0, 16000);
        rt.AnchoredPosition = Vector2.Zero;
        var image = o.AddComponent<Image>();
        image.Color = color;
        return (rt, image);
    }

    private static SceneObject Root(string name)
    {
        var o = new SceneObject(name);
        Stretch(o.AddComponent<RectTransform>());
        return o;
    }

    private static void Stretch(RectTransform rt)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
    }

    private static void Define(TemplateRegistry t, string name, Func<SceneObject> build)
    {
        if (!t.Contains(name)) t.Define(name, build);
    }
}
