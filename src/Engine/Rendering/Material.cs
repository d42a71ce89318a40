using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// How a surface looks. Materials are shared by reference between renderers; a renderer's
/// per-renderer materials are copies (named "&lt;name&gt; (Instance)").
/// </summary>
public sealed class Material
{
    public Material(string name, Color? color = null)
    {
        Name = name;
        Color = color ?? Color.White;
    }

    /// <summary>A copy with every setting of <paramref name="source"/> and the same name.</summary>
    public Material(Material source)
    {
        Name = source.Name;
        Color = source.Color;
        Texture = source.Texture;
        TextureScale = source.TextureScale;
        TextureOffset = source.TextureOffset;
        Emission = source.Emission;
        Shader = source.Shader;
        Surface = source.Surface;
        Smoothness = source.Smoothness;
        DoubleSided = source.DoubleSided;
    }

    public string Name { get; set; }
    public Color Color { get; set; }
    public Texture? Texture { get; set; }
    public Vector2 TextureScale { get; set; } = Vector2.One;
    public Vector2 TextureOffset { get; set; }

    /// <summary>Light the surface gives off itself (added after lighting; black for none).</summary>
    public Color Emission { get; set; } = Color.Black;

    public ShaderKind Shader { get; set; } = ShaderKind.Lit;
    public SurfaceType Surface { get; set; } = SurfaceType.Opaque;

    /// <summary>0 matte … 1 glossy: size and strength of the specular highlight.</summary>
    public float Smoothness { get; set; } = 0.35f;

    /// <summary>Draws both faces (thin leaves, cut planes); closed meshes leave it off.</summary>
    public bool DoubleSided { get; set; }

    public bool IsTransparent => Surface == SurfaceType.Transparent;

    public override string ToString() => Name;
}
