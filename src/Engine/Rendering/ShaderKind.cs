namespace Engine.Rendering;

public enum ShaderKind
{
    /// <summary>Directional light, hemisphere ambient, gentle specular and emission.</summary>
    Lit,
    /// <summary>Colour and texture only (glows, sky props, effects).</summary>
    Unlit,
}
