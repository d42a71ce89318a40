using _Drenvik_.Scripts.Game.Collectibles;
using _Drenvik_.Scripts.Game.Leveling;
using _Drenvik_.Scripts.Game.Skins;
using Tovask.Scripts.Systems;
using Tovask.Scripts.Systems.VibrationSystem;

namespace Drenvik.Tests.Support;

/// <summary>The game's and the framework's static state, as a new process finds it: one list for every whole-game test.</summary>
internal static class GameStatics
{
    public static void Reset()
    {
        TovaskCore.ResetForNewProcess();
        LevelCounter.ResetForNewProcess();
        GameplayManager.ResetForNewProcess();
        CollectiblesCounter.ResetForNewProcess();
        VibrationManager.ResetForNewProcess();
        SkinManager.ResetForNewProcess();
        _Drenvik_.Scripts.Game.WorldLimits.LevelFailure.ResetForNewProcess();
    }
}
