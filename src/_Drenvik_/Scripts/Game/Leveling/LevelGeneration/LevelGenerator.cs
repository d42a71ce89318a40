using System.Numerics;
using Engine.Content;

namespace _Drenvik_.Scripts.Game.Leveling.LevelGeneration;

/// <summary>
/// Builds the track of a generated level from block templates, seeded with the level number so a
/// level always gets the same track; dangerous blocks are introduced one by one as levels go up.
/// </summary>
public sealed class LevelGenerator : Behaviour
{
    [Designer, ContentRange(1, 1000)] public int minLevelBlocks;
    [Designer, ContentRange(1, 1000)] public int maxLevelBlocks;
    [Designer] public BuildingBlock[] buildingBlocksTemplates = Array.Empty<BuildingBlock>();
    [Designer] public BuildingBlock[] introductoryDangerBuildingBlocksTemplates = Array.Empty<BuildingBlock>();
    [Designer] public BuildingBlock[] introductoryBuildingBlocksTemplates = Array.Empty<BuildingBlock>();
    [Designer] public BuildingBlock? finishBlock;
    /// <summary>
    /// Finishes to vary the end of the track with, picked by level number on a stream of their own, so the
    /// choice and order of the blocks do not change; empty: every track ends with <see cref="finishBlock"/>.
    /// </summary>
    [Designer] public BuildingBlock[] finishBlocks = Array.Empty<BuildingBlock>();
    [Designer, ContentRange(1, 1000000)] public int maxIntroLevel = 4;
    [Designer, ContentRange(1, 1000)] public int obstacleIntroductionInterval = 3;
    [Designer] public bool useFakeSeed;
    [Designer] public int testSeed;

    private SubtractiveRandom random = null!;
    private int numberOfBlocks = 2;
    private List<BuildingBlock> buildingBlocks = new();
    private readonly List<BuildingBlock> chosenTemplates = new();
    private readonly List<BuildingBlock> spawnedBlocks = new();

    /// <summary>The level number the track is built for (the seed and the input of the pool rules).</summary>
    public int EffectiveLevel => useFakeSeed ? testSeed : LevelCounter.CurrentLevelNumber;

    public int NumberOfBlocks => numberOfBlocks;

    /// <summary>The templates drawn for the track, from start to finish (the finish block not included).</summary>
    public IReadOnlyList<BuildingBlock> ChosenTemplates => chosenTemplates;

    /// <summary>The copies placed in the scene, from start to finish (the finish block not included).</summary>
    public IReadOnlyList<BuildingBlock> SpawnedBlocks => spawnedBlocks;

    public BuildingBlock? SpawnedFinish { get; private set; }

    /// <summary>The finish template the track ends with (null when there is none).</summary>
    public BuildingBlock? ChosenFinish { get; private set; }

    protected override void Awake()
    {
        int level = EffectiveLevel;
        random = new SubtractiveRandom(level);
        int min = minLevelBlocks;
        if (min > maxLevelBlocks + 1)
        {
            Report($"minLevelBlocks ({minLevelBlocks}) exceeds maxLevelBlocks + 1 ({maxLevelBlocks + 1}); using {maxLevelBlocks + 1}");
            min = maxLevelBlocks + 1;
        }
        numberOfBlocks = random.Next(min, maxLevelBlocks + 1);
        InitializeBuildingBlocks(level);
        if (numberOfBlocks > buildingBlocks.Count)
        {
            Report($"level {level} needs {numberOfBlocks} blocks but its pool holds {buildingBlocks.Count}; the track is shorter");
            numberOfBlocks = buildingBlocks.Count;
        }
    }

    protected override void Start() => GenerateLevel();

    private void InitializeBuildingBlocks(int level)
    {
        int interval = obstacleIntroductionInterval;
        if (interval <= 0)
        {
            Report($"obstacleIntroductionInterval must be positive, not {interval}; using 1");
            interval = 1;
        }
        var introductory = Usable(introductoryBuildingBlocksTemplates, nameof(introductoryBuildingBlocksTemplates));
        var dangerous = Usable(introductoryDangerBuildingBlocksTemplates, nameof(introductoryDangerBuildingBlocksTemplates));
        int d = level - maxIntroLevel;
        int n = d / interval;
        int m = d % interval;

        if (d < 0)
        {
            numberOfBlocks = 2;
            buildingBlocks = introductory;
        }
        else if (n >= dangerous.Count)
        {
            buildingBlocks = Usable(buildingBlocksTemplates, nameof(buildingBlocksTemplates));
        }
        else if (m == 0)
        {
            numberOfBlocks = 2;
            buildingBlocks = new List<BuildingBlock>(2);
            if (introductory.Count > 0) buildingBlocks.Add(GetRandomBlockAndRemoveFromList(introductory));
            buildingBlocks.Add(dangerous[n]);
        }
        else
        {
            buildingBlocks = introductory;
            for (int i = 0; i <= n; i++) buildingBlocks.Add(dangerous[i]);
        }
    }

    /// <summary>Draws a template at random and takes it out of the list, so no block repeats in a track.</summary>
    public BuildingBlock GetRandomBlockAndRemoveFromList(List<BuildingBlock> list)
    {
        int index = random.Next(0, list.Count);
        var block = list[index];
        list.RemoveAt(index);
        return block;
    }

    public void GenerateLevel()
    {
        var parent = Transform;
        var at = Vector3.Zero;
        for (int i = 0; i < numberOfBlocks; i++)
        {
            var template = GetRandomBlockAndRemoveFromList(buildingBlocks);
            chosenTemplates.Add(template);
            var copy = template.Spawn(at, parent);
            spawnedBlocks.Add(copy);
            at = copy.EndPosition;
        }
        var finish = FinishFor(EffectiveLevel);
        ChosenFinish = finish;
        if (finish is null)
        {
            Report("has no finishBlock; the track ends at the last block");
            GameplayManager.FinishZPosition = at.Z;
            return;
        }
        SpawnedFinish = finish.Spawn(at, parent);
        GameplayManager.FinishZPosition = SpawnedFinish.EndPosition.Z;
    }

    /// <summary>
    /// The finish of a level: each run of as many levels as there are finishes meets every one of them once,
    /// in an order shuffled for that run, and two levels in a row never end alike.
    /// </summary>
    public BuildingBlock? FinishFor(int level)
    {
        var finishes = Usable(finishBlocks, nameof(finishBlocks));
        if (finishes.Count == 0) return finishBlock;
        int n = finishes.Count;
        int run = FloorDiv(level, n);
        return finishes[FinishOrder(run, n)[level - run * n]];
    }

    /// <summary>
    /// The finishes' order for one run of levels, shuffled from a seed of its own (never the track's stream);
    /// a run that would begin with the finish the run before ended with starts with its second instead.
    /// </summary>
    private static int[] FinishOrder(int run, int count)
    {
        var order = Shuffled(run, count);
        if (count > 2 && order[0] == Shuffled(run - 1, count)[count - 1]) (order[0], order[1]) = (order[1], order[0]);
        return order;
    }

    private static int[] Shuffled(int run, int count)
    {
        var order = Enumerable.Range(0, count).ToArray();
        var shuffle = new SubtractiveRandom(unchecked(run * 7919 + 104729));
        for (int i = count - 1; i > 0; i--)
        {
            int j = shuffle.Next(0, i + 1);
            (order[i], order[j]) = (order[j], order[i]);
        }
        return order;
    }

    private static int FloorDiv(int a, int b) => a >= 0 ? a / b : -((-a + b - 1) / b);

    /// <summary>A fresh list of the array's templates in order; empty slots are reported and left out.</summary>
    private List<BuildingBlock> Usable(BuildingBlock[]? templates, string field)
    {
        var list = new List<BuildingBlock>(templates?.Length ?? 0);
        if (templates is null) return list;
        for (int i = 0; i < templates.Length; i++)
        {
            if (templates[i] is null) Report($"{field}[{i}] is empty");
            else list.Add(templates[i]);
        }
        return list;
    }

    private void Report(string problem) => Log.Error($"LevelGenerator on \"{Name}\": {problem}.");
}
