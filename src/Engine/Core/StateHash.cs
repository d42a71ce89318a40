using System.Numerics;

namespace Engine.Core;

/// <summary>Folds values into a 64-bit hash by their exact bits, so any difference, however small, shows.</summary>
public sealed class StateHasher
{
    private const ulong Prime = 0x100000001B3UL;
    public ulong Value { get; private set; } = 0xCBF29CE484222325UL;

    internal void Reset() => Value = 0xCBF29CE484222325UL;

    public void Add(ulong v)
    {
        unchecked
        {
            ulong h = (Value ^ v) * Prime;
            Value = h ^ (h >> 29);
        }
    }

    public void Add(int v) => Add((ulong)(uint)v);
    public void Add(bool v) => Add(v ? 1UL : 0UL);
    public void Add(float v) => Add((ulong)BitConverter.SingleToUInt32Bits(v));
    public void Add(double v) => Add(BitConverter.DoubleToUInt64Bits(v));

    public void Add(Vector3 v)
    {
        Add(v.X);
        Add(v.Y);
        Add(v.Z);
    }

    public void Add(Quaternion q)
    {
        Add(q.X);
        Add(q.Y);
        Add(q.Z);
        Add(q.W);
    }
}

/// <summary>
/// A hash of the simulation after every fixed step: every body's pose and velocities, the game clock and
/// whatever the layers above add (the game state, its counters). Two runs that agree on it step for step
/// played out the same. <see cref="Running"/> chains every step since the scene was built.
/// </summary>
public sealed class StateHash
{
    private readonly Runtime runtime;
    private readonly StateHasher hasher = new();
    private Action<StateHasher> sources = static _ => { };

    private StateHash(Runtime runtime)
    {
        this.runtime = runtime;
        runtime.Scenes.SceneBuilding += _ => Restart();
    }

    /// <summary>The hash of <paramref name="runtime"/>, kept from the first call on.</summary>
    public static StateHash For(Runtime runtime)
    {
        if (runtime.GetService<StateHash>() is { } hash) return hash;
        hash = new StateHash(runtime);
        runtime.SetService(hash);
        runtime.stateHash = hash;
        return hash;
    }

    /// <summary>Adds something to hash after the bodies, every step, in the order added.</summary>
    public void AddSource(Action<StateHasher> source) => sources += source;

    /// <summary>Fixed steps since the scene was built.</summary>
    public int Steps { get; private set; }

    /// <summary>The state after the last step.</summary>
    public ulong LastStep { get; private set; }

    /// <summary>Every step's state since the scene was built, chained.</summary>
    public ulong Running { get; private set; }

    /// <summary>Raised after each step with its number (from 1) and <see cref="LastStep"/>.</summary>
    public event Action<int, ulong>? Stepped;

    private void Restart()
    {
        Steps = 0;
        LastStep = 0;
        Running = 0;
    }

    internal void AfterFixedStep()
    {
        hasher.Reset();
        hasher.Add(runtime.Time.fixedTime);
        runtime.GetService<Physics.PhysicsWorld>()?.AddStateTo(hasher);
        sources(hasher);
        LastStep = hasher.Value;
        unchecked { Running = (Running ^ LastStep) * 0x9E3779B97F4A7C15UL + (ulong)Steps; }
        Steps++;
        Stepped?.Invoke(Steps, LastStep);
    }
}
