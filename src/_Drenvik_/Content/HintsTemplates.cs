using System.Numerics;
using _Drenvik_.Scripts.Game.Hints;
using Packages.Joystick;
using Engine.Rendering;
using Engine.UI;
using static _Drenvik_.Content.ScreensUi;

namespace _Drenvik_.Content;

/// <summary>
/// The hint strip: a rounded label under the progress bar on a canvas of its own, drawn below every
/// other layer (the joystick included), so panels, end screens and the thumb's joystick always cover it.
/// </summary>
public static class HintsTemplates
{
    public const string Hints = "Hints";

    /// <summary>Where the strip sits: centred, this far below the top of the canvas, under the progress bar.</summary>
    public static readonly Vector2 Position = new(0, -420);
    public static readonly Vector2 Size = new(900, 112);

    public static void Register(TemplateRegistry t) => t.Define(Hints, Build);

    private static SceneObject Build()
    {
        var root = new SceneObject(Hints);
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().SortOrder = FloatingJoystick.OwnCanvasSortOrder - 1;
        var strip = Node(root, "Strip", new Vector2(0.5f, 1f), Position, Size);
        var group = strip.SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        Panel(strip, new Color(0.18f, 0.23f, 0.34f, 0.72f), Size.Y / 2);
        var label = Label(strip.SceneObject, "Label", "", 46f, White, Vector2.Zero, Size - new Vector2(48, 0), shadow: true);
        // The longest hints would run past the strip's rounded ends at this size.
        label.ShrinkToFit = true;
        var hints = root.AddComponent<TrackHints>();
        hints.label = label;
        hints.group = group;
        return root;
    }
}
