namespace Engine.Rendering;

public enum UIDrawKind
{
    /// <summary>A rectangle, rounded rectangle or ellipse in one colour.</summary>
    Shape,
    /// <summary>A textured quad (a sprite region, nine-sliced when it has borders, or a particle).</summary>
    Sprite,
    Text,
}
