namespace Engine.Rendering;

public enum SpriteShape
{
    /// <summary>A region of a texture.</summary>
    Texture,
    RoundedRect,
    Ellipse,
}
