using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Content;

namespace Engine.UI;

/// <summary>A text label drawn with the shipped font, aligned in its rectangle.</summary>
public sealed class Text : Graphic
{
    private readonly TextBlock block = new();

    public Text() { RaycastTarget = false; }

    [Designer] public string Value { get => block.Value; set => block.Value = value; }

    /// <summary>Glyph size in canvas units.</summary>
    [Designer, ContentRange(1, 1000)] public float FontSize { get; set; } = 56f;
    [Designer] public TextAnchor Alignment { get => block.Alignment; set => block.Alignment = value; }
    [Designer] public float LineSpacing { get => block.LineSpacing; set => block.LineSpacing = value; }
    /// <summary>Lines wider than the label's rectangle are drawn smaller to fit it.</summary>
    [Designer] public bool ShrinkToFit { get => block.ShrinkToFit; set => block.ShrinkToFit = value; }
    [Designer] public Font Font { get => block.Font; set => block.Font = value ?? Font.Default; }

    /// <summary>Drawn at its own size whatever the player's text scale (<see cref="UISystem.TextScale"/>): big digits in a badge with no room to grow.</summary>
    [Designer] public bool KeepsSize { get; set; }

    /// <summary>A drop shadow under the glyphs; transparent for none.</summary>
    [Designer] public Color ShadowColor { get; set; } = Color.Clear;

    /// <summary>Shadow offset in canvas units (Y up).</summary>
    [Designer] public Vector2 ShadowOffset { get; set; } = new(0, -4);

    /// <summary>An outline around the glyphs, so the text reads over light and dark ground alike; transparent for none.</summary>
    [Designer] public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>Outline thickness in canvas units.</summary>
    [Designer] public float OutlineWidth { get; set; } = 3f;

    public TextBlock Block => block;

    public override string ToString() => $"{Name} (Text \"{Value}\")";
}
