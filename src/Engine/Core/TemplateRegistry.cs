namespace Engine.Core;

/// <summary>Named template objects: inactive hierarchies built once from their definition, copied by Instantiate.</summary>
public sealed class TemplateRegistry
{
    private readonly Runtime runtime;
    private readonly Dictionary<string, Func<SceneObject>> definitions = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneObject> built = new(StringComparer.Ordinal);

    internal TemplateRegistry(Runtime runtime) { this.runtime = runtime; }

    public IEnumerable<string> Names => definitions.Keys;

    public bool Contains(string name) => definitions.ContainsKey(name);

    /// <summary>Registers a definition; a second definition of the same name is a content error.</summary>
    public void Define(string name, Func<SceneObject> build)
    {
        if (!definitions.TryAdd(name, build))
            throw new InvalidOperationException($"Template '{name}' is defined twice.");
    }

    /// <summary>The template object, built on first use.</summary>
    public SceneObject Get(string name)
    {
        if (built.TryGetValue(name, out var obj)) return obj;
        if (!definitions.TryGetValue(name, out var build))
            throw new KeyNotFoundException($"No template named '{name}'.");
        runtime.TemplateBuildDepth++;
        try { obj = build(); }
        finally { runtime.TemplateBuildDepth--; }
        built[name] = obj;
        return obj;
    }

    public T Get<T>(string name) where T : class =>
        Get(name).GetComponent<T>() ?? throw new InvalidOperationException($"Template '{name}' has no {typeof(T).Name}.");

    /// <summary>Builds a one-off template object (not registered by name), e.g. a skin's cable.</summary>
    public SceneObject Build(Func<SceneObject> build)
    {
        runtime.TemplateBuildDepth++;
        try { return build(); }
        finally { runtime.TemplateBuildDepth--; }
    }
}
