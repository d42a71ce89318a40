/*
 * Registers a builder that assembles the currency pill from code: a background image, a gem and an
 * amount label, the last of which is handed to the CurrencyDisplay component. Child creates and
 * places the two inner objects.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Tovask.Scripts.Systems.CurrencySystem;

namespace Tovask.Presets;

/// <summary>The currency display the screens place: a pill with the gem and the amount, at the top right unless moved.</summary>
public static class CurrencyPresets
{
    public const string CurrencyDisplayTemplate = "Game Currency System/Currency Display";

    public static void Register(TemplateRegistry t)
    {
        // A definition already in the registry wins, so a second call changes nothing.
        if (t.Contains(CurrencyDisplayTemplate)) return;
        t.Define(CurrencyDisplayTemplate, () =>
        {
            var root = new SceneObject("Currency Display");
            var rt = root.AddComponent<RectTransform>();
            // With anchors and pivot all in the top right corner, the position below is the gap
            // from that corner: 36 inwards and 48 down.
            rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(1, 1);
            rt.SizeDelta = new Vector2(330, 112);
            rt.AnchoredPosition = new Vector2(-36, -48);
            var pill = root.AddComponent<Image>();
            pill.Color = new Color(1f, 1f, 1f, 0.94f);
            // Half the height of 112, which makes the ends full half circles.
            pill.CornerRadius = 56;
            pill.RaycastTarget = false;

            var gem = Child(root, "Gem", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(62, 2), new Vector2(92, 92));
            var gemImage = gem.AddComponent<Image>();
            gemImage.Sprite = GemIconArt.Sprite;
            gemImage.RaycastTarget = false;

            // The anchors stretch over the pill, so the size is relative to it: 330 - 130 = 200
            // wide. Moved 50 right about a centred pivot, the label spans 115 to 315, clear of the
            // gem, which ends at 62 + 46 = 108.
            var amount = Child(root, "Amount", new Vector2(0, 0), new Vector2(1, 1), new Vector2(50, 0), new Vector2(-130, 0));
            var label = amount.AddComponent<Text>();
            label.FontSize = 60;
            label.Color = Color.FromHex("#2F3A56");
            label.Alignment = TextAnchor.MiddleCenter;
            label.Value = "0";

            root.AddComponent<CurrencyDisplay>().coinsText = label;
            return root;
        });
    }

    private static SceneObject Child(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name, parent.Transform);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return o;
    }
}
