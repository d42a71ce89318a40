// Temporary stand-in until the skin catalogue reaches main; removed on merge.
namespace _Drenvik_.Scripts.Game.Skins
{
    public static class SkinManager
    {
        public static bool ExistsItemToBuy() => false;
    }
}
