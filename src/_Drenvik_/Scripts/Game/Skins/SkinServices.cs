namespace _Drenvik_.Scripts.Game.Skins;

/// <summary>Where the shop reaches the currency and the analytics services.</summary>
internal static class SkinServices
{
    public static float CurrencyAmount { get; set; }

    public static Action<string, string, string> SkinUnlocked { get; set; } = static (_, _, _) => { };

    internal static void ResetForNewProcess()
    {
        CurrencyAmount = 0;
        SkinUnlocked = static (_, _, _) => { };
    }
}
