using _Drenvik_.Scripts.Game.Collectibles;
using _Drenvik_.Scripts.Game.Leveling;
using Engine.Core;
using Engine.Physics;
using Tovask.Scripts.Systems.GameStateSystem;

namespace Drenvik.Desktop;

/// <summary>
/// Allocation of the frames of steady play only: the level is being played, nothing was loaded, eaten
/// or cut in the frame (nor in the two before it, as the physics world takes a grown or cut cable at its
/// next step, which may fall in a later frame), and the level has been played for a warm-up already. What Jitter2 allocated
/// inside its own step (its pools growing to a level's high-water mark) is kept apart. The few
/// largest frames are remembered with their level and game time, to find what allocated.
/// </summary>
public sealed class SteadyPlayStatistics
{
    /// <summary>Frames of play in each level before its frames count (pools and caches fill).</summary>
    public const int WarmUpFrames = 120;

    private const int WorstKept = 5;

    /// <summary>Frames after an eat or a cut that still belong to it.</summary>
    private const int SettleFrames = 2;

    private readonly (long Bytes, int Level, double Time)[] worst = new (long, int, double)[WorstKept];
    private int playFrames;
    private int loadsBefore = -1;
    private int foodBefore, lengthBefore;
    private long solverBefore;
    private bool playingBefore;
    private long frames, framesAllocating, ownSum, ownMax, solverSum;
    private int solverFrames;
    private int sinceChange = int.MaxValue;

    /// <summary>Call just before the host runs a frame.</summary>
    public void BeforeFrame(Runtime runtime)
    {
        int loads = runtime.Scenes.LoadCount;
        if (loads != loadsBefore) playFrames = 0;
        loadsBefore = loads;
        playingBefore = GameStateManager.CurrentState == GameState.Game;
        foodBefore = CollectiblesCounter.FoodCount;
        lengthBefore = CollectiblesCounter.CableLength;
        solverBefore = runtime.GetService<PhysicsWorld>()?.SolverAllocatedBytes ?? 0;
    }

    /// <summary>Call just after the frame, with the bytes the whole frame allocated.</summary>
    public void AfterFrame(Runtime runtime, long allocatedBytes)
    {
        bool changed = CollectiblesCounter.FoodCount != foodBefore || CollectiblesCounter.CableLength != lengthBefore;
        sinceChange = changed ? 0 : sinceChange == int.MaxValue ? sinceChange : sinceChange + 1;
        bool steady = playingBefore
            && GameStateManager.CurrentState == GameState.Game
            && runtime.Scenes.LoadCount == loadsBefore
            && sinceChange > SettleFrames;
        if (!steady)
        {
            // Eating or cutting restarts no warm-up: only a level's start has one.
            if (!(playingBefore && GameStateManager.CurrentState == GameState.Game)) playFrames = 0;
            return;
        }
        if (++playFrames <= WarmUpFrames) return;
        long solver = (runtime.GetService<PhysicsWorld>()?.SolverAllocatedBytes ?? 0) - solverBefore;
        long own = allocatedBytes - solver;
        frames++;
        if (solver > 0) { solverSum += solver; solverFrames++; }
        if (own <= 0) return;
        framesAllocating++;
        ownSum += own;
        ownMax = Math.Max(ownMax, own);
        Remember(own, LevelCounter.CurrentLevelNumber, runtime.Time.Time);
    }

    private void Remember(long bytes, int level, double time)
    {
        int smallest = 0;
        for (int i = 1; i < worst.Length; i++) if (worst[i].Bytes < worst[smallest].Bytes) smallest = i;
        if (bytes > worst[smallest].Bytes) worst[smallest] = (bytes, level, time);
    }

    public object Summary() => new
    {
        frames,
        warmUpFramesPerLevel = WarmUpFrames,
        allocatedBytesPerFrame = new { mean = frames == 0 ? 0 : (double)ownSum / frames, max = ownMax, framesAllocating },
        jitterPoolGrowth = new { bytes = solverSum, frames = solverFrames },
        largestFrames = worst.Where(w => w.Bytes > 0).OrderByDescending(w => w.Bytes)
            .Select(w => new { bytes = w.Bytes, level = w.Level, gameSeconds = Math.Round(w.Time, 3) }).ToArray(),
    };
}
