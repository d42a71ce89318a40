using System.Globalization;
using _Drenvik_.Scripts.Game.Leveling;
using Engine.Core;
using Engine.Hosting;

namespace Drenvik.Drills;

/// <summary>
/// Testing: runs a game and, each time a level scene is about to be built (the previous level is
/// gone, the next not yet there), collects everything fully and samples the managed heap and the
/// handler census. Over a long autopilot run the heap must stay flat and the counts must not move.
/// The samples live in blocks sized for the run up front, so keeping them barely moves the heap.
/// </summary>
public sealed class SoakProbe : IGame
{
    private readonly IGame inner;
    private readonly HandlerCensus census = new();
    private CountTable handlers = new(1);
    private CountTable sizes = new(1);
    private long[] heaps = Array.Empty<long>();
    private int[] levels = Array.Empty<int>();
    private int count;

    public SoakProbe(IGame inner)
    {
        this.inner = inner ?? throw new ArgumentNullException(nameof(inner));
    }

    public int Count => count;

    public void Configure(Runtime runtime, HostContext context)
    {
        inner.Configure(runtime, context);
        // A level may be played more than once; room for twice the levels asked for, growing if needed.
        int expected = context.Options.TryGetValue("levels", out var n) && int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : 1;
        int capacity = 2 * expected + 8;
        handlers = new CountTable(capacity);
        sizes = new CountTable(capacity);
        heaps = new long[capacity];
        levels = new int[capacity];

        var scenes = runtime.Scenes;
        var probed = new List<ISceneSource>(scenes.SceneCount);
        for (int i = 0; i < scenes.SceneCount; i++)
        {
            var scene = scenes.GetScene(i);
            // Position 0 boots the game; every other position is a level.
            probed.Add(i == 0 ? scene : new CodeScene(scene.Name, r => { Sample(); scene.Build(r); }));
        }
        scenes.SetBuildList(probed);
    }

    public void OnStartup(Runtime runtime) => inner.OnStartup(runtime);

    public SoakSample this[int i]
    {
        get
        {
            ArgumentOutOfRangeException.ThrowIfNegative(i);
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(i, count);
            return new SoakSample(i + 1, levels[i], heaps[i], handlers.Row(i), sizes.Row(i));
        }
    }

    private void Sample()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        long heap = GC.GetTotalMemory(forceFullCollection: false);
        census.Take();
        if (count == heaps.Length)
        {
            Array.Resize(ref heaps, count * 2);
            Array.Resize(ref levels, count * 2);
        }
        heaps[count] = heap;
        levels[count] = LevelCounter.CurrentLevelNumber;
        handlers.AddRow(census.Handlers);
        sizes.AddRow(census.Sizes);
        count++;
    }

    /// <summary>The report's form: one entry per level start.</summary>
    public object Report()
    {
        var rows = new object[count];
        for (int i = 0; i < count; i++)
        {
            var s = this[i];
            rows[i] = new { play = s.Play, level = s.Level, heapBytes = s.HeapBytes, handlers = s.Handlers, sizes = s.Sizes };
        }
        return rows;
    }
}
