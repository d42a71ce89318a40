using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// One UI draw in window pixels (top-left origin): a quad given by its centre, size and
/// clockwise rotation, with the clip, mask and fill that apply to it.
/// </summary>
public struct UIDrawCommand
{
    public UIDrawKind Kind;
    public Vector2 Center;
    public Vector2 Size;
    public float Rotation;
    public Color Color;
    /// <summary>0 grey … 1 full colour (disabled buttons are drawn desaturated).</summary>
    public float Saturation;

    public SpriteShape Shape;
    public float CornerRadius;
    public Sprite? Sprite;
    public Texture? Texture;
    /// <summary>Nine-slice borders scaled to pixels (left, bottom, right, top), zero for a stretched sprite.</summary>
    public Vector4 SliceBorder;

    /// <summary>The visible part of the quad in its own 0..1 coordinates (x from the left, y from the top): the fill amount.</summary>
    public Vector4 Visible;

    public bool Clipped;
    /// <summary>Scissor rectangle in pixels (x, y, width, height).</summary>
    public Vector4 Clip;
    /// <summary>Index into <see cref="UIDrawList.CircleMasks"/>, or -1.</summary>
    public int CircleMask;

    public TextBlock? Text;
    /// <summary>Pixel size the glyphs are drawn at, and the size the font atlas is made for (without animated scale).</summary>
    public float FontPixels;
    public float FontAtlasPixels;
    public Color ShadowColor;
    public Vector2 ShadowOffset;
    public Color OutlineColor;
    public float OutlineWidth;
}
