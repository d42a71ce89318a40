using _Drenvik_.Scripts.Game.Collectibles;
using _Drenvik_.Scripts.Game.Leveling;
using _Drenvik_.Scripts.Game.Skins;
using Tovask.Scripts.Systems;

namespace Game.Benchmarks;

/// <summary>The game's static managers as a fresh process has them, so one benchmark process can start the game more than once.</summary>
internal static class GameStatics
{
    public static void Reset()
    {
        TovaskCore.ResetForNewProcess();
        LevelCounter.ResetForNewProcess();
        GameplayManager.ResetForNewProcess();
        CollectiblesCounter.ResetForNewProcess();
        SkinManager.ResetForNewProcess();
    }
}
