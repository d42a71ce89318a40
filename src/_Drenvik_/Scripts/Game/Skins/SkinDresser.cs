using _Drenvik_.Scripts.Game.CableManagement;
using Engine.Rendering;
using Packages.Splines;

namespace _Drenvik_.Scripts.Game.Skins;

/// <summary>
/// Builds a skin's cable template: a copy of the base cable template dressed in the skin's look. The
/// tube gets a material with the skin's painted pattern (cut-off pieces reuse it), the plug its body
/// and pin colours, the bulb glass a material with the skin's bulb material name and colour, and the
/// light effect the skin's glow. The base template's own materials are never changed.
/// </summary>
public static class SkinDresser
{
    /// <summary>The template of the undressed cable, which every skin without a template of its own is built from.</summary>
    public const string BaseCableTemplate = "Cable";

    /// <summary>Pixels of the tube texture around the tube; along it, enough to keep the texels about square.</summary>
    public const int TubeTextureWidth = 64;

    /// <summary>The plug's pin materials carry this in their name; every other plug material is the body's.</summary>
    public const string PinMaterialMark = "pin";

    /// <summary>A plug material with this in its name is a face or trim, drawn a shade off the body colour.</summary>
    public const string FaceMaterialMark = "face";

    /// <summary>The skin's template object, built over the registered base cable template.</summary>
    public static SceneObject BuildTemplate(SkinSettings skin)
    {
        ArgumentNullException.ThrowIfNull(skin);
        var templates = Runtime.Current.Templates;
        if (!templates.Contains(BaseCableTemplate))
            throw new InvalidOperationException($"The skin \"{skin.Name}\" has no cable template and there is no template \"{BaseCableTemplate}\" to dress in its look.");
        return templates.Build(() => Dress(skin, templates.Get(BaseCableTemplate)));
    }

    /// <summary>A copy of <paramref name="baseCable"/> named after the skin and wearing its look.</summary>
    public static SceneObject Dress(SkinSettings skin, SceneObject baseCable)
    {
        ArgumentNullException.ThrowIfNull(skin);
        ArgumentNullException.ThrowIfNull(baseCable);
        var copy = SceneObject.Instantiate(baseCable);
        copy.Name = "Cable (" + skin.Name + ")";
        Wear(copy, skin.Look, skin.Name);
        return copy;
    }

    /// <summary>Dresses the cable under <paramref name="cableRoot"/> in <paramref name="look"/>, with new materials only.</summary>
    public static void Wear(SceneObject cableRoot, SkinLook look, string skinName)
    {
        ArgumentNullException.ThrowIfNull(cableRoot);
        ArgumentNullException.ThrowIfNull(look);
        var wearer = cableRoot.GetComponent<SkinWearer>() ?? cableRoot.AddComponent<SkinWearer>();
        wearer.Look = look;
        wearer.SkinName = skinName;

        DressTube(cableRoot, look, skinName);
        if (cableRoot.GetComponentInChildren<Plug>(includeInactive: true) is { } plug) DressPlug(plug, look, skinName);
        if (cableRoot.GetComponentInChildren<Bulb>(includeInactive: true) is { } bulb) DressBulb(bulb, look, skinName);
    }

    /// <summary>The tube's material: white, so the painted pattern shows its own colours, as glossy as the skin.</summary>
    public static Material TubeMaterial(SkinLook look, string skinName, float tileAspect = SkinPattern.StandardTileAspect)
    {
        ArgumentNullException.ThrowIfNull(look);
        int height = AlongPixels(tileAspect);
        return new Material(skinName + " cable", Color.White)
        {
            Texture = SkinPattern.Paint(look, skinName + " Tube", TubeTextureWidth, height, tileAspect),
            Smoothness = GlossToSmoothness(look.Gloss),
        };
    }

    /// <summary>0 (matte rubber) to 1 (lacquer) as the renderer's smoothness.</summary>
    public static float GlossToSmoothness(float gloss) => MathUtil.Lerp(0.25f, 0.95f, MathUtil.Clamp01(gloss));

    private static void DressTube(SceneObject root, SkinLook look, string skinName)
    {
        var tube = root.GetComponent<TubeGenerator>();
        float aspect = SkinPattern.StandardTileAspect;
        if (tube is not null && tube.Radius > 0f) aspect = SkinPattern.TileAspect(tube.Radius * CableLengthener.RestingSize, CableSegment.Spacing);
        var material = TubeMaterial(look, skinName, aspect);
        if (tube is not null)
        {
            // Only the clip mapping lays a whole tile over 20 control points, which the texture is painted for.
            tube.UVMode = TubeUVMode.Clip;
            tube.Material = material;
        }
        if (root.GetComponent<CableManagement.Cable>() is { } cable) cable.CableMaterial = material;
    }

    private static void DressPlug(Plug plug, SkinLook look, string skinName)
    {
        var body = look.PlugColor;
        // A face drawn a shade darker on a light plug and a shade lighter on a dark one.
        var face = Luminance(body) > 0.5f ? body * 0.86f : Color.Lerp(body, Color.White, 0.18f);
        var made = new Dictionary<Material, Material>(ReferenceEqualityComparer.Instance);
        foreach (var renderer in plug.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            Recolor(renderer, made, source =>
            {
                if (Contains(source.Name, PinMaterialMark)) return Tinted(source, skinName + " pins", look.PinColor);
                if (Contains(source.Name, FaceMaterialMark)) return Tinted(source, skinName + " plug face", face with { A = 1f });
                return Tinted(source, skinName + " plug", body);
            });
    }

    private static void DressBulb(Bulb bulb, SkinLook look, string skinName)
    {
        var made = new Dictionary<Material, Material>(ReferenceEqualityComparer.Instance);
        if (bulb.SceneObject.GetComponent<MeshRenderer>() is { } glass)
            Recolor(glass, made, source => IsGlass(source)
                ? new Material(source) { Name = look.BulbMaterialName, Color = look.BulbColor }
                : null);

        var glow = look.GlowColor;
        bulb.GlossyBulbMaterial = new Material("glossyBulb", Color.Lerp(look.BulbColor, Color.White, 0.55f))
        {
            Emission = glow,
            Smoothness = 1f,
        };
        if (bulb.LightEffect is not { } effect) return;
        foreach (var renderer in effect.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            Recolor(renderer, made, source => new Material(source)
            {
                Name = skinName + " " + source.Name,
                Color = glow with { A = source.Color.A },
                Emission = glow,
            });
        foreach (var particles in effect.GetComponentsInChildren<ParticleSystem>(includeInactive: true))
        {
            particles.StartColor = Color.Lerp(glow, Color.White, 0.45f) with { A = 1f };
            particles.EndColor = glow with { A = 0f };
        }
    }

    /// <summary>The bulb's own glass slots: those a lit bulb would swap, by their designer names.</summary>
    private static bool IsGlass(Material material)
    {
        foreach (BulbMaterial kind in Enum.GetValues<BulbMaterial>())
            if (string.Equals(material.Name, BulbMaterialNames.Of(kind), StringComparison.Ordinal)) return true;
        return Bulb.IsABulbMaterial(material);
    }

    /// <summary>Gives the renderer new materials (one per distinct source) where <paramref name="make"/> returns one.</summary>
    private static void Recolor(MeshRenderer renderer, Dictionary<Material, Material> made, Func<Material, Material?> make)
    {
        var materials = renderer.SharedMaterials;
        bool changed = false;
        for (int i = 0; i < materials.Length; i++)
        {
            if (!made.TryGetValue(materials[i], out var dressed))
            {
                dressed = make(materials[i]);
                if (dressed is null) continue;
                made.Add(materials[i], dressed);
            }
            materials[i] = dressed;
            changed = true;
        }
        if (changed) renderer.SharedMaterials = materials;
    }

    private static Material Tinted(Material source, string name, Color color) => new(source) { Name = name, Color = color };

    private static bool Contains(string name, string mark) => name.Contains(mark, StringComparison.OrdinalIgnoreCase);

    private static float Luminance(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

    private static int AlongPixels(float tileAspect)
    {
        // Square texels, rounded to a power of two for mipmaps, within 64 … 1024.
        int wanted = (int)MathF.Round(TubeTextureWidth * Math.Clamp(tileAspect, 1f, 16f));
        int height = 64;
        while (height < wanted && height < 1024) height *= 2;
        return height;
    }
}
