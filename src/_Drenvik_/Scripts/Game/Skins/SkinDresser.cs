namespace _Drenvik_.Scripts.Game.Skins;

/// <summary>Builds a skin's cable template: a copy of the base cable template dressed in the skin's look.</summary>
public static class SkinDresser
{
    /// <summary>The template of the undressed cable, which every skin without a template of its own is built from.</summary>
    public const string BaseCableTemplate = "Cable";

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
        var wearer = copy.GetComponent<SkinWearer>() ?? copy.AddComponent<SkinWearer>();
        wearer.Look = skin.Look;
        wearer.SkinName = skin.Name;
        return copy;
    }
}
