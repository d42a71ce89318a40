using System.Reflection;
using Tovask.Scripts.Systems.DebuggingSystem;
using Tovask.Scripts.Systems.GameStateSystem;
using Tovask.Scripts.Systems.OfflineSystem;
using Tovask.Scripts.Systems.PoolingSystem;
using Tovask.Scripts.Systems.PubSubSystem;
using Tovask.Scripts.Utilities;

namespace Tovask.Scripts.Systems;

/// <summary>
/// The framework's start-up: creates the persistent holder of the managers' per-frame components,
/// runs the debugging set-up, then every manager's launch initializer in dependency order.
/// </summary>
public static class TovaskCore
{
    public const string ManagersBehavioursParentName = "Systems Managers Behaviours";

    private static Transform? behavioursHolder;
    private static bool initialized;
    private static List<LaunchInitializer> runOrder = new();

    /// <summary>The holder of every manager behaviour; null before start-up.</summary>
    public static Transform? BehavioursHolder => behavioursHolder;

    public static bool IsInitialized => initialized;

    /// <summary>The launch initializers in the order they ran.</summary>
    public static IReadOnlyList<LaunchInitializer> RunOrder => runOrder;

    /// <summary>
    /// The start-up entry point, once per process before the first scene. <paramref name="managerClasses"/>
    /// are the classes with launch initializers in their declaration order (the framework's and the game's
    /// together); each one's [InvokeOnAppLaunch] function and dependencies are read from the class.
    /// </summary>
    public static void Initialize(IEnumerable<Type> managerClasses)
    {
        if (initialized)
        {
            Log.Warning("TovaskCore.Initialize was called again in this process; start-up runs only once.");
            return;
        }
        // Read the whole registry first, so a wiring mistake stops start-up before anything exists.
        var registry = BuildRegistry(managerClasses);
        initialized = true;
        CreateManagersBehavioursHolder();
        DebuggingManager.InitializeDebuggers();
        InitializeManagers(registry);
    }

    public static void Initialize(params Type[] managerClasses) => Initialize((IEnumerable<Type>)managerClasses);

    /// <summary>Creates the holder object, kept alive across scene loads.</summary>
    public static void CreateManagersBehavioursHolder()
    {
        var holder = new SceneObject(ManagersBehavioursParentName);
        SceneObject.DontDestroyOnLoad(holder);
        behavioursHolder = holder.Transform;
    }

    /// <summary>Orders the registry by dependencies, then calls every initializer once in that order.</summary>
    public static void InitializeManagers(List<LaunchInitializer> registry)
    {
        OrderRegistry(registry);
        runOrder = registry;
        // A failing initializer ends start-up: the ones after it do not run.
        foreach (var entry in registry) entry.Invoke();
    }

    /// <summary>Reads the launch initializer of each class, keeping the given order.</summary>
    public static List<LaunchInitializer> BuildRegistry(IEnumerable<Type> managerClasses)
    {
        ArgumentNullException.ThrowIfNull(managerClasses);
        var registry = new List<LaunchInitializer>();
        var seen = new HashSet<Type>();
        foreach (var type in managerClasses)
        {
            if (type is null) throw new ArgumentException("The list of manager classes holds a null entry.", nameof(managerClasses));
            if (!seen.Add(type)) throw new ArgumentException($"{type.Name} is listed twice among the manager classes.", nameof(managerClasses));
            registry.Add(ReadInitializer(type));
        }
        return registry;
    }

    private static LaunchInitializer ReadInitializer(Type type)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance | BindingFlags.DeclaredOnly;
        MethodInfo? found = null;
        InvokeOnAppLaunchAttribute? attribute = null;
        foreach (var method in type.GetMethods(all))
        {
            var a = method.GetCustomAttribute<InvokeOnAppLaunchAttribute>();
            if (a is null) continue;
            if (found is not null)
                throw new ArgumentException($"{type.Name} declares two launch initializers ({found.Name} and {method.Name}); a class may declare one.");
            if (!method.IsStatic || method.GetParameters().Length > 0 || method.ReturnType != typeof(void) || method.IsGenericMethodDefinition)
                throw new ArgumentException($"{type.Name}.{method.Name} is marked [InvokeOnAppLaunch] but is not a static parameterless function returning nothing.");
            found = method;
            attribute = a;
        }
        if (found is null) throw new ArgumentException($"{type.Name} has no [InvokeOnAppLaunch] function; only classes with a launch initializer belong in the list.");
        foreach (var d in attribute!.Dependencies)
            if (d is null) throw new ArgumentException($"The launch initializer of {type.Name} lists a null dependency.");
        return new LaunchInitializer(type, found.CreateDelegate<Action>(), attribute.Dependencies);
    }

    /// <summary>
    /// The launch ordering: the scan at position i pulls forward the dependency found nearest the end,
    /// then that entry's own, until the entry at i depends on nothing behind it. Two entries that list
    /// each other are reported and keep their order; a longer loop is reported and left as it stands.
    /// </summary>
    public static void OrderRegistry(List<LaunchInitializer> entries)
    {
        int n = entries.Count;
        if (n < 2) return;
        var pulled = new List<LaunchInitializer>();
        HashSet<string>? reportedLoops = null;
        for (int i = 0; i < n - 1; i++)
        {
            pulled.Clear();
            pulled.Add(entries[i]);
            int j = n - 1;
            while (j > i)
            {
                var a = entries[i];
                var b = entries[j];
                if (!a.DependsOn(b)) { j--; continue; }
                if (b.DependsOn(a))
                {
                    Log.Error($"Reciprocal Interdependence between {a.Name} and {b.Name}");
                    j--;
                }
                else if (pulled.Contains(b))
                {
                    // b already stood at i earlier in this scan: the dependencies loop back, and swapping on would never end.
                    reportedLoops ??= new HashSet<string>(StringComparer.Ordinal);
                    var loop = pulled.GetRange(pulled.IndexOf(b), pulled.Count - pulled.IndexOf(b));
                    var key = string.Join(",", loop.Select(e => e.Name).Order(StringComparer.Ordinal));
                    if (reportedLoops.Add(key))
                        Log.Error("Circular dependency between launch initializers: " + string.Join(" -> ", loop.Select(e => e.Name)) + " -> " + b.Name);
                    j--;
                }
                else
                {
                    entries[i] = b;
                    entries[j] = a;
                    pulled.Add(b);
                    j = n - 1;
                }
            }
        }
    }

    /// <summary>Creates a manager's per-frame component on a new object named after T under the holder.</summary>
    public static T InitializeManagerBehaviour<T>() where T : Component, new()
    {
        var holder = RequireHolder(typeof(T));
        var obj = new SceneObject(typeof(T).Name.ToSpacedName(), holder);
        return obj.AddComponent<T>();
    }

    /// <summary>Copies the template's object under the holder, names the copy after T and returns the copy's T.</summary>
    public static T InitializeManagerBehaviour<T>(T template) where T : Component
    {
        ArgumentNullException.ThrowIfNull(template);
        var holder = RequireHolder(typeof(T));
        var copy = SceneObject.Instantiate(template, holder);
        copy.SceneObject.Name = typeof(T).Name.ToSpacedName();
        return copy;
    }

    private static Transform RequireHolder(Type forType)
    {
        if (behavioursHolder is null || !behavioursHolder.IsAlive)
            throw new InvalidOperationException($"{forType.Name} needs the \"{ManagersBehavioursParentName}\" object: TovaskCore.Initialize (or CreateManagersBehavioursHolder) must run first.");
        return behavioursHolder;
    }

    /// <summary>Forgets every static of the framework core, as if the process started anew (tests).</summary>
    internal static void ResetForNewProcess()
    {
        behavioursHolder = null;
        initialized = false;
        runOrder = new List<LaunchInitializer>();
        GameStateManager.ResetForNewProcess();
        PubSubManager.ResetForNewProcess();
        OfflineManager.ResetForNewProcess();
        PoolingManager.ResetForNewProcess();
        Services.ServiceStatics.ResetForNewProcess();
        VibrationSystem.VibrationManager.ResetForNewProcess();
        AudioSystem.AudioManager.ResetForNewProcess();
    }
}
