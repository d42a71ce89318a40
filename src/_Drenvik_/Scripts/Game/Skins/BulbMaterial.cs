namespace _Drenvik_.Scripts.Game.Skins;

/// <summary>The bulb materials that light up when the plug reaches the final socket.</summary>
public enum BulbMaterial
{
    Yellow,
    SkinsTex,
    Pink,
    Turquoise,
    YellowTransparent,
}
