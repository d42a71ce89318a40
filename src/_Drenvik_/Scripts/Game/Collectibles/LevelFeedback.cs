using System.Numerics;
using Engine.Content;
using Packages.Haptics;

namespace _Drenvik_.Scripts.Game.Collectibles;

/// <summary>
/// Where level objects report what the player gained and what should be felt and seen: the level's
/// tally, haptics and pick-up effects. The cable layer owns those systems and binds them here.
/// </summary>
public static class LevelFeedback
{
    public static Action<int> AddFood { get; set; } = static _ => { };

    public static Action<int> AddGems { get; set; } = static _ => { };

    public static Action<HapticType> Vibrate { get; set; } = DefaultVibrate;

    /// <summary>Plays an effect asset at a world position, unrotated and unparented.</summary>
    public static Action<DataAsset, Vector3> PlayFX { get; set; } = static (_, _) => { };

    private static void DefaultVibrate(HapticType type) => HapticsService.For(Runtime.Current).Play(type);

    internal static void ResetForNewProcess()
    {
        AddFood = static _ => { };
        AddGems = static _ => { };
        Vibrate = DefaultVibrate;
        PlayFX = static (_, _) => { };
    }
}
