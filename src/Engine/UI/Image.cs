using Engine.Core;
using Engine.Rendering;
using Engine.Content;

namespace Engine.UI;

/// <summary>
/// Shows a sprite, or without one a rectangle with <see cref="CornerRadius"/> rounded corners,
/// tinted by its colour; in <see cref="ImageType.Filled"/> mode only the fill amount of it.
/// </summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    [Designer] public Sprite? Sprite { get; set; }
    [Designer] public ImageType Type { get; set; } = ImageType.Simple;
    [Designer] public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    [Designer] public bool FillFromEnd { get; set; }

    /// <summary>Corner radius in canvas units, used when there is no sprite.</summary>
    [Designer, ContentRange(0, 10000)] public float CornerRadius { get; set; }

    /// <summary>Draws an ellipse instead of a rectangle when there is no sprite.</summary>
    [Designer] public bool Ellipse { get; set; }

    /// <summary>0 … 1 (clamped): the drawn part in <see cref="ImageType.Filled"/> mode.</summary>
    [Designer]
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}
