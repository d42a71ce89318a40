namespace _Drenvik_.Scripts.Game.Skins;

/// <summary>The three pictures of a shop item.</summary>
public enum ShopPicture
{
    Preview,
    OpenedIcon,
    ClosedIcon,
}
