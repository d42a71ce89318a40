using Jitter2;

namespace Game.Benchmarks;

/// <summary>Jitter2's own timings of its step, stage by stage, summed over steps, with how much of the world was awake.</summary>
internal sealed class JitterStages
{
    public static readonly string[] Names = Enum.GetNames<World.Timings>()[..(int)World.Timings.Last];

    private readonly World world;
    private readonly double[] sums = new double[Names.Length];
    private long bodies, contacts, constraints, pairs, updated;

    public JitterStages(World world) { this.world = world; }

    public int Steps { get; private set; }

    /// <summary>Adds the step that just ran.</summary>
    public void Add()
    {
        var timings = world.DebugTimings;
        for (int k = 0; k < sums.Length; k++) sums[k] += timings[k];
        bodies += world.RawData.ActiveRigidBodies.Length;
        contacts += world.RawData.ActiveContacts.Length;
        constraints += world.RawData.ActiveConstraints.Length + world.RawData.ActiveSmallConstraints.Length;
        pairs += world.DynamicTree.HashSetInfo.Count;
        updated += world.DynamicTree.UpdatedProxyCount;
        Steps++;
    }

    /// <summary>Microseconds a step in stage <paramref name="k"/>.</summary>
    public double Mean(int k) => Steps == 0 ? 0 : sums[k] * 1000.0 / Steps;

    public string Counts => Steps == 0 ? "-" : $"{bodies / Steps}/{contacts / Steps}/{constraints / Steps}";

    /// <summary>Potential pairs the broad phase keeps and proxies it moved, a step on average; proxies in all.</summary>
    public string BroadPhase => Steps == 0 ? "-" : $"{pairs / Steps}/{updated / Steps}/{world.DynamicTree.Proxies.Count}";
}
