using Engine.Rendering;
using Engine.Content;

namespace _Drenvik_.Scripts.Game.Skins;

/// <summary>
/// How a skin dresses the cable: the tube's colours and pattern, the plug's body and pins, and the
/// bulb's glass, material and glow. Shared by the cable template, the shop icons and the preview.
/// </summary>
[DesignerRecord]
public sealed class SkinLook
{
    [Designer] private TubePattern pattern = TubePattern.Solid;
    [Designer] private Color baseColor = new(0.93f, 0.93f, 0.95f);
    [Designer] private Color accentColor = new(0.2f, 0.2f, 0.22f);
    [Designer] private Color detailColor = new(1f, 1f, 1f);
    [Designer, ContentRange(1, 64)] private float repeats = 6f;
    [Designer, ContentRange(0, 1)] private float width = 0.5f;
    [Designer, ContentRange(0, 1)] private float gloss = 0.4f;
    [Designer] private Color plugColor = new(0.15f, 0.15f, 0.17f);
    [Designer] private Color pinColor = new(0.85f, 0.78f, 0.45f);
    [Designer] private Color bulbColor = new(1f, 0.92f, 0.45f);
    [Designer] private BulbMaterial bulbMaterial = BulbMaterial.Yellow;
    [Designer] private Color glowColor = new(1f, 0.85f, 0.35f);

    public TubePattern Pattern { get => pattern; set => pattern = value; }

    /// <summary>The tube's main colour.</summary>
    public Color BaseColor { get => baseColor; set => baseColor = value; }

    /// <summary>The pattern's colour (the gradient's far end, the second strand of a braid).</summary>
    public Color AccentColor { get => accentColor; set => accentColor = value; }

    /// <summary>A third colour for patterns that use one (the dots' rims, the braid's highlights).</summary>
    public Color DetailColor { get => detailColor; set => detailColor = value; }

    /// <summary>How often the pattern repeats along one tile of the tube texture (at least 1).</summary>
    public float Repeats { get => repeats; set => repeats = value; }

    /// <summary>The pattern's share of each repeat, 0 to 1 (stripe width, dot size).</summary>
    public float Width { get => width; set => width = value; }

    /// <summary>0 for a matte rubber tube, 1 for a glossy one.</summary>
    public float Gloss { get => gloss; set => gloss = value; }

    public Color PlugColor { get => plugColor; set => plugColor = value; }
    public Color PinColor { get => pinColor; set => pinColor = value; }
    public Color BulbColor { get => bulbColor; set => bulbColor = value; }
    public BulbMaterial BulbMaterial { get => bulbMaterial; set => bulbMaterial = value; }

    /// <summary>The bulb material's designer name ("pink"), which lights up in the final socket.</summary>
    public string BulbMaterialName => BulbMaterialNames.Of(bulbMaterial);

    public Color GlowColor { get => glowColor; set => glowColor = value; }
}
