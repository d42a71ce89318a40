using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// What a UI image shows: a region of a texture (optionally nine-sliced), or, with no texture,
/// a shape drawn by the backend (a rectangle with rounded corners, or an ellipse).
/// </summary>
public sealed class Sprite
{
    private Sprite(string name) { Name = name; }

    public string Name { get; set; }
    public Texture? Texture { get; private init; }

    /// <summary>Region of the texture in pixels (x, y from the top left, width, height).</summary>
    public Vector4 PixelRect { get; private init; }

    /// <summary>Nine-slice borders in texture pixels (left, bottom, right, top); zero means stretched.</summary>
    public Vector4 Border { get; private init; }

    public SpriteShape Shape { get; private init; }

    /// <summary>Corner radius of a rounded shape, in canvas units.</summary>
    public float CornerRadius { get; private init; }

    public float Width => Texture is null ? 0 : PixelRect.Z;
    public float Height => Texture is null ? 0 : PixelRect.W;

    public static Sprite FromTexture(Texture texture, Vector4? pixelRect = null, Vector4 border = default, string? name = null) =>
        new(name ?? texture.Name)
        {
            Texture = texture,
            PixelRect = pixelRect ?? new Vector4(0, 0, texture.Width, texture.Height),
            Border = border,
            Shape = SpriteShape.Texture,
        };

    public static Sprite RoundedRect(string name, float cornerRadius) =>
        new(name) { Shape = SpriteShape.RoundedRect, CornerRadius = Math.Max(0, cornerRadius) };

    public static Sprite Ellipse(string name) => new(name) { Shape = SpriteShape.Ellipse };

    public override string ToString() => Name;
}
