using System.Numerics;
using Engine.Content;
using Tovask.Scripts.Utilities;

namespace Tovask.Scripts.Systems.PoolingSystem;

/// <summary>
/// Per template, a stack of ready-made inactive copies to reuse instead of creating and destroying
/// objects. Pools live under "Pools", which survives scene loads. The manager never activates
/// anything: callers activate what they get, and returning deactivates.
/// </summary>
public static class PoolingManager
{
    public const string PoolsParentName = "Pools";

    private static Dictionary<Component, Pool> pools = new(ReferenceEqualityComparer.Instance);
    private static Transform? poolsParent;

    public static Transform? PoolsParent => poolsParent;

    [InvokeOnAppLaunch]
    public static void Initialize()
    {
        pools = new Dictionary<Component, Pool>(ReferenceEqualityComparer.Instance);
        var parent = new SceneObject(PoolsParentName);
        SceneObject.DontDestroyOnLoad(parent);
        poolsParent = parent.Transform;
        var settings = Resources.Load<PoolingSettings>(TovaskResourcePaths.PoolingSettings);
        foreach (var entry in settings.PoolsSettings)
        {
            if (entry?.Original is not { } original)
                throw new InvalidOperationException($"An entry of \"{TovaskResourcePaths.PoolingSettings}\" names no template to pool.");
            AddPool(PoolableOf(original), entry.Amount);
        }
    }

    /// <summary>A settings entry may name a template object; what is pooled is its poolable component.</summary>
    private static Component PoolableOf(Component original) =>
        original is Transform t && t.GetComponent<IPoolable>() is Component poolable ? poolable : original;

    /// <summary>Creates the pool if needed and fills it with <paramref name="amount"/> inactive copies.</summary>
    public static void AddPool(Component template, int amount)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template is not IPoolable)
            throw new ArgumentException($"'{template.Name}' ({template.GetType().Name}) cannot be pooled: its copies would not be IPoolable.", nameof(template));
        if (amount < 0) throw new ArgumentOutOfRangeException(nameof(amount), $"A pool of '{template.Name}' cannot hold {amount} copies.");
        var pool = GetOrCreatePool(template);
        var obj = template.SceneObject;
        bool wasActive = obj.ActiveSelf;
        obj.SetActive(false);
        try
        {
            for (int i = 0; i < amount; i++)
            {
                var copy = SceneObject.Instantiate(template, pool.PoolParent);
                ((IPoolable)copy).SourceTemplate = template;
                pool.Objects.Push(copy);
            }
        }
        finally
        {
            obj.SetActive(wasActive);
        }
    }

    public static void AddPool<T>(T template, int amount) where T : Component, IPoolable => AddPool((Component)template, amount);

    /// <summary>A copy as it lies in the pool (inactive, under the pool's object), or a new inactive one.</summary>
    public static T GetObject<T>(T template) where T : Component, IPoolable
    {
        ArgumentNullException.ThrowIfNull(template);
        var pool = GetOrCreatePool(template);
        if (TryPop(pool, out T? pooled)) return pooled;
        return NewCopy(template, pool.PoolParent);
    }

    /// <summary>A pooled copy moved under <paramref name="parent"/> (world pose kept), or a new inactive copy there.</summary>
    public static T GetObject<T>(T template, Transform? parent) where T : Component, IPoolable
    {
        ArgumentNullException.ThrowIfNull(template);
        if (pools.TryGetValue(template, out var pool) && TryPop(pool, out T? pooled))
        {
            pooled.Transform.SetParent(parent, worldPositionStays: true);
            return pooled;
        }
        return NewCopy(template, parent);
    }

    public static T GetObject<T>(T template, Vector3 position, Quaternion rotation) where T : Component, IPoolable
    {
        var obj = GetObject(template);
        obj.Transform.SetPositionAndRotation(position, rotation);
        return obj;
    }

    public static T GetObject<T>(T template, Transform? parent, Vector3 position, Quaternion rotation) where T : Component, IPoolable
    {
        var obj = GetObject(template, parent);
        obj.Transform.SetPositionAndRotation(position, rotation);
        return obj;
    }

    /// <summary>An inactive copy of the template under <paramref name="parent"/>; the template keeps its own active flag.</summary>
    public static T InstantiateClone<T>(T template, Transform? parent) where T : Component
    {
        ArgumentNullException.ThrowIfNull(template);
        var obj = template.SceneObject;
        bool wasActive = obj.ActiveSelf;
        obj.SetActive(false);
        try { return SceneObject.Instantiate(template, parent); }
        finally { obj.SetActive(wasActive); }
    }

    /// <summary>Deactivates the copy and puts it back in its template's pool (made if missing); its pose is left as it is.</summary>
    public static void ReturnObject<T>(T clone) where T : Component, IPoolable
    {
        ArgumentNullException.ThrowIfNull(clone);
        var template = clone.SourceTemplate
            ?? throw new ArgumentException($"'{clone.Name}' did not come from a pool: it has no source template.", nameof(clone));
        var pool = GetOrCreatePool(template);
        if (pool.Objects.Contains(clone))
        {
            Log.Warning($"'{clone.Name}' was returned to its pool twice; the second return is ignored.");
            return;
        }
        clone.SceneObject.SetActive(false);
        clone.Transform.SetParent(pool.PoolParent, worldPositionStays: true);
        pool.Objects.Push(clone);
    }

    public static int GetPoolSize<T>(T template) where T : Component =>
        template is not null && pools.TryGetValue(template, out var pool) ? pool.Objects.Count : 0;

    /// <summary>Destroys every waiting copy; the empty pool stays registered.</summary>
    public static void DestroyPool<T>(T template) where T : Component
    {
        if (template is null || !pools.TryGetValue(template, out var pool)) return;
        while (pool.Objects.Count > 0) SceneObject.Destroy(pool.Objects.Pop().SceneObject);
    }

    /// <summary>Destroys up to <paramref name="amount"/> waiting copies, the most recently returned first.</summary>
    public static void DestroyPool<T>(T template, int amount) where T : Component
    {
        if (template is null || !pools.TryGetValue(template, out var pool)) return;
        for (int i = 0; i < amount && pool.Objects.Count > 0; i++) SceneObject.Destroy(pool.Objects.Pop().SceneObject);
    }

    /// <summary>Destroys the waiting copies and the pool's object, and forgets the pool.</summary>
    public static void RemovePool<T>(T template) where T : Component
    {
        if (template is null || !pools.TryGetValue(template, out var pool)) return;
        DestroyPool(template);
        SceneObject.Destroy(pool.PoolParent.SceneObject);
        pools.Remove(template);
    }

    private static Pool GetOrCreatePool(Component template)
    {
        if (pools.TryGetValue(template, out var pool)) return pool;
        var parent = poolsParent is { IsAlive: true } p
            ? p
            : throw new InvalidOperationException($"Pooling needs the \"{PoolsParentName}\" object: PoolingManager.Initialize must run first.");
        var obj = new SceneObject(template.SceneObject.Name, parent);
        pool = new Pool(new Stack<Component>(), obj.Transform);
        pools[template] = pool;
        return pool;
    }

    private static bool TryPop<T>(Pool pool, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? pooled) where T : Component
    {
        // A copy destroyed while it waited is skipped rather than handed out.
        while (pool.Objects.Count > 0)
        {
            var c = pool.Objects.Pop();
            if (c.IsAlive) { pooled = (T)c; return true; }
        }
        pooled = null;
        return false;
    }

    private static T NewCopy<T>(T template, Transform? parent) where T : Component, IPoolable
    {
        var copy = InstantiateClone(template, parent);
        copy.SourceTemplate = template;
        return copy;
    }

    internal static void ResetForNewProcess()
    {
        pools = new Dictionary<Component, Pool>(ReferenceEqualityComparer.Instance);
        poolsParent = null;
    }
}
