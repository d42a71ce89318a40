using Tovask.Scripts.Systems.GameStateSystem;
using Tovask.Scripts.Utilities;

namespace _Drenvik_.Scripts.Game.Collectibles;

/// <summary>
/// What the player gained in the current level: gems, food and the cable's length in segments.
/// Zeroed when a level starts over (the state becomes Menu), so the end screens still read them.
/// </summary>
public static class CollectiblesCounter
{
    public const int GemsPerCableSegment = 1;

    private static int gemsCount;
    private static int foodCount;
    private static int cableLength;

    public static int GemsCount => gemsCount;
    public static int FoodCount => foodCount;
    public static int CableLength => cableLength;

    [InvokeOnAppLaunch(typeof(GameStateManager))]
    public static void Initialize()
    {
        ResetData();
        GameStateManager.OnGameStateChange += OnGameStateChanged;
    }

    public static void ResetData()
    {
        gemsCount = 0;
        foodCount = 0;
        cableLength = 0;
    }

    public static void OnGameStateChanged(GameState gameState)
    {
        if (gameState == GameState.Menu) ResetData();
    }

    // Counts saturate: a designer's huge reward must not wrap round into a negative count.
    public static void AddGems(int amount) => gemsCount = Saturating(gemsCount, amount);
    public static void AddFood(int amount) => foodCount = Saturating(foodCount, amount);
    public static void AddCableLength(int amount) => cableLength = Saturating(cableLength, amount);
    public static void SetCableLength(int length) => cableLength = length;
    public static void AddGemsForCableLength() => gemsCount = Saturating(gemsCount, (int)Math.Clamp((long)cableLength * GemsPerCableSegment, int.MinValue, int.MaxValue));

    private static int Saturating(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    internal static void ResetForNewProcess()
    {
        ResetData();
        GameStateManager.OnGameStateChange -= OnGameStateChanged;
    }
}
