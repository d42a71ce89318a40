/*
 * Builds a headless host and a set of block templates in code, then runs a level generator over
 * them. The constructor clears the static level and gameplay state before it creates the host,
 * because that state outlives a single kit, and Dispose clears it again for the next test.
 * Generate sets the level number, builds a generator template, instantiates it and runs a frame;
 * Track then turns the chosen templates into one string that a test can compare.
 */
using System.Numerics;
using _Drenvik_.Scripts.Game.Leveling;
using _Drenvik_.Scripts.Game.Leveling.LevelGeneration;
using Engine.Hosting;

namespace Drenvik.Tests.LevelGeneration;

/// <summary>A headless host with named block templates (I0.., D0.., G0.., Finish) and a way to build a generator.</summary>
internal sealed class TrackKit : IDisposable
{
    public TrackKit(int introductory = 6, int dangerous = 4, int general = 6)
    {
        LevelCounter.ResetForNewProcess();
        GameplayManager.ResetForNewProcess();
        Host = new HeadlessHost();
        // Each group has its own block length (10, 14, 12 and 6 for the finish), so positions
        // along a track depend on which groups its blocks came from.
        Introductory = Blocks("I", introductory, 10f);
        Dangerous = Blocks("D", dangerous, 14f);
        General = Blocks("G", general, 12f);
        Finish = Block("Finish", 6f, 0f, finish: true);
    }

    public HeadlessHost Host { get; }
    public BuildingBlock[] Introductory { get; }
    public BuildingBlock[] Dangerous { get; }
    public BuildingBlock[] General { get; }
    public BuildingBlock Finish { get; }

    /// <summary>
    /// Reaches a level by counting wins from a reset counter: level 4 calls HandleWon three times,
    /// while level 1 or anything lower calls it not at all.
    /// </summary>
    public static void PlayLevel(int level)
    {
        LevelCounter.ResetForNewProcess();
        for (int i = 1; i < level; i++) LevelCounter.HandleWon();
    }

    /// <summary>A generator for <paramref name="level"/> with 3 to 5 blocks per ordinary level, built and run for one frame.</summary>
    public LevelGenerator Generate(int level, Action<LevelGenerator>? configure = null)
    {
        PlayLevel(level);
        var template = Host.Runtime.Templates.Build(() =>
        {
            var o = new SceneObject("Generator");
            var g = o.AddComponent<LevelGenerator>();
            g.minLevelBlocks = 3;
            g.maxLevelBlocks = 5;
            g.introductoryBuildingBlocksTemplates = Introductory;
            g.introductoryDangerBuildingBlocksTemplates = Dangerous;
            g.buildingBlocksTemplates = General;
            g.finishBlock = Finish;
            // Runs after the defaults are set and before the template is instantiated, so a test
            // can override any of the fields above.
            configure?.Invoke(g);
            return o;
        });
        var generator = SceneObject.Instantiate(template).GetComponent<LevelGenerator>()!;
        Host.RunFrame();
        return generator;
    }

    public static string Track(LevelGenerator g) => string.Join(",", g.ChosenTemplates.Select(t => t.Name));

    private BuildingBlock[] Blocks(string prefix, int count, float length) =>
        Enumerable.Range(0, count).Select(i => Block(prefix + i, length, 0f)).ToArray();

    /// <summary>A block whose start point lies <paramref name="startZ"/> ahead of its root and whose end lies <paramref name="length"/> further.</summary>
    public BuildingBlock Block(string name, float length, float startZ, bool finish = false, Vector3 rootPosition = default) =>
        Host.Runtime.Templates.Build(() =>
        {
            var root = new SceneObject(name);
            root.Transform.Position = rootPosition;
            var start = new SceneObject("Start", root.Transform);
            start.Transform.LocalPosition = new Vector3(0, 0, startZ);
            var end = new SceneObject("End", root.Transform);
            // The end is also one unit higher than the start: startZ 2 and length 10 put it at
            // local (0, 1, 12), so a track joined end to start climbs.
            end.Transform.LocalPosition = new Vector3(0, 1, startZ + length);
            var block = root.AddComponent<BuildingBlock>();
            block.startPoint = start.Transform;
            block.endPoint = end.Transform;
            if (finish) root.AddComponent<FinishBlock>().buildingBlock = block;
            return root;
        }).GetComponent<BuildingBlock>()!;

    public void Dispose()
    {
        LevelCounter.ResetForNewProcess();
        GameplayManager.ResetForNewProcess();
    }
}
