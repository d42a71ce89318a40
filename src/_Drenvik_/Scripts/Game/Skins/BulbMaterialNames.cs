namespace _Drenvik_.Scripts.Game.Skins;

/// <summary>The designer names of the bulb materials; a renderer's own copy adds " (Instance)", which the bulb compares.</summary>
public static class BulbMaterialNames
{
    public static string Of(BulbMaterial material) => material switch
    {
        BulbMaterial.Yellow => "yellow",
        BulbMaterial.SkinsTex => "skins_TEX",
        BulbMaterial.Pink => "pink",
        BulbMaterial.Turquoise => "turquoise",
        BulbMaterial.YellowTransparent => "yellowTransparent",
        _ => throw new ArgumentOutOfRangeException(nameof(material), material, "Not a bulb material."),
    };
}
