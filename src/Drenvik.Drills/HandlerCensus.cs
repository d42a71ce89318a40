using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Engine.Core;

namespace Drenvik.Drills;

/// <summary>
/// Counts, by reflection, every handler on a static notification of the game's assemblies (static
/// events, static delegate fields and properties, delegates kept in static dictionaries such as the
/// event bus) and on the long-lived objects reached from them (the runtime and its services, manager
/// components), with the size of every collection met on the way. Found by reflection, so a
/// notification added later is counted without anyone listing it. Between two levels the counts must
/// not change: a growing one is a subscription (or a list) that outlives its level.
/// </summary>
public sealed class HandlerCensus
{
    /// <summary>How many object hops below a static field are searched (runtime → services → their members).</summary>
    private const int MaxDepth = 6;

    private static readonly string[] AssemblyNames = { "Engine", "Packages", "Tovask", "_Drenvik_" };

    private const BindingFlags AnyInstance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private readonly List<FieldInfo> roots = new();
    private readonly HashSet<Assembly> assemblies = new();
    private readonly Dictionary<Type, FieldInfo[]> instanceFields = new();
    private readonly HashSet<object> visited = new(ReferenceEqualityComparer.Instance);
    private SortedDictionary<string, int> handlers = new(StringComparer.Ordinal);
    private SortedDictionary<string, int> sizes = new(StringComparer.Ordinal);

    public HandlerCensus()
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
            if (Array.IndexOf(AssemblyNames, assembly.GetName().Name) >= 0) assemblies.Add(assembly);
        foreach (var name in AssemblyNames)
            if (!assemblies.Any(a => a.GetName().Name == name)) assemblies.Add(Assembly.Load(name));
        foreach (var assembly in assemblies.OrderBy(a => a.GetName().Name, StringComparer.Ordinal))
        {
            foreach (var type in assembly.GetTypes().OrderBy(t => t.FullName, StringComparer.Ordinal))
            {
                // Lambda caches and other compiler helpers fill in lazily as code first runs: not notifications.
                // Open generic types have no static fields to read.
                if (type.IsGenericTypeDefinition || IsCompilerGenerated(type)) continue;
                foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (Readable(f) && !f.IsLiteral) roots.Add(f);
            }
        }
    }

    /// <summary>Handler counts by notification ("Type.field", "Type.field[key]", "Type.field.member").</summary>
    public IReadOnlyDictionary<string, int> Handlers => handlers;

    /// <summary>Element counts of the collections met on the way, by the same kind of name.</summary>
    public IReadOnlyDictionary<string, int> Sizes => sizes;

    /// <summary>Counts afresh; the dictionaries of the previous count are left to their holders.</summary>
    public void Take()
    {
        handlers = new SortedDictionary<string, int>(StringComparer.Ordinal);
        sizes = new SortedDictionary<string, int>(StringComparer.Ordinal);
        visited.Clear();
        foreach (var f in roots)
        {
            // Reading runs a class's static initialisers if nothing had used it yet: field values only, harmless.
            Visit(f.GetValue(null), f.FieldType, TypeName(f.DeclaringType!) + "." + MemberName(f), 0);
        }
        visited.Clear();
    }

    private void Visit(object? value, Type declared, string name, int depth)
    {
        if (typeof(Delegate).IsAssignableFrom(declared) || value is Delegate)
        {
            handlers[name] = value is Delegate d ? d.GetInvocationList().Length : 0;
            return;
        }
        if (value is null || value is string || value.GetType().IsPrimitive || value is Type) return;
        if (!visited.Add(value)) return;
        switch (value)
        {
            case IDictionary dictionary:
                sizes[name] = dictionary.Count;
                var keys = new HashSet<string>(StringComparer.Ordinal);
                int unnamed = 0;
                foreach (DictionaryEntry e in dictionary)
                {
                    if (KeyName(e.Key) is not { } key)
                    {
                        // Keyed by ids that differ from level to level: only the handlers, all together.
                        if (e.Value is Delegate d) unnamed += d.GetInvocationList().Length;
                        continue;
                    }
                    for (int i = 2; !keys.Add(key); i++) key = KeyName(e.Key) + "#" + i;
                    Visit(e.Value, e.Value?.GetType() ?? typeof(object), name + "[" + key + "]", depth + 1);
                }
                if (unnamed > 0) handlers[name + "[*]"] = unnamed;
                return;
            case Array array when typeof(Delegate).IsAssignableFrom(array.GetType().GetElementType()):
                for (int i = 0; i < array.Length; i++) Visit(array.GetValue(i), array.GetType().GetElementType()!, name + "[" + i + "]", depth + 1);
                return;
            case ICollection collection:
                sizes[name] = collection.Count;
                return;
            case IEnumerable when IsCollectionType(value.GetType()):
                sizes[name] = CountOf((IEnumerable)value);
                return;
        }
        var type = value.GetType();
        if (depth >= MaxDepth || !assemblies.Contains(type.Assembly) || IsSceneGraph(type)) return;
        foreach (var f in InstanceFields(type))
        {
            // On an object, a lone delegate field is a notification only if it backs an event; others are
            // cached callbacks that fill in when first used. Lists of delegates are always handler lists.
            if (typeof(Delegate).IsAssignableFrom(f.FieldType) && f.DeclaringType!.GetEvent(f.Name, AnyInstance) is null) continue;
            Visit(f.GetValue(value), f.FieldType, name + "." + MemberName(f), depth + 1);
        }
    }

    private FieldInfo[] InstanceFields(Type type)
    {
        if (instanceFields.TryGetValue(type, out var fields)) return fields;
        var list = new List<FieldInfo>();
        for (var t = type; t is not null && assemblies.Contains(t.Assembly); t = t.BaseType)
            foreach (var f in t.GetFields(AnyInstance))
                if (Readable(f) && !f.FieldType.IsValueType) list.Add(f);
        return instanceFields[type] = list.ToArray();
    }

    /// <summary>Scene objects and transforms lead into the whole scene graph, which the runtime's own lists already count.</summary>
    private static bool IsSceneGraph(Type type) => typeof(SceneObject).IsAssignableFrom(type) || typeof(Transform).IsAssignableFrom(type);

    private static bool Readable(FieldInfo f) => !f.FieldType.IsPointer && !f.FieldType.IsByRefLike && !f.FieldType.IsFunctionPointer;

    private static bool IsCompilerGenerated(Type type)
    {
        for (var t = type; t is not null; t = t.DeclaringType)
            if (t.IsDefined(typeof(CompilerGeneratedAttribute), false) || t.Name.StartsWith('<')) return true;
        return false;
    }

    private static bool IsCollectionType(Type type) =>
        type.IsGenericType && type.GetGenericTypeDefinition() is var g
        && (g == typeof(Stack<>) || g == typeof(Queue<>) || g == typeof(HashSet<>) || g == typeof(LinkedList<>) || g == typeof(List<>));

    private static int CountOf(IEnumerable items)
    {
        int n = 0;
        foreach (var _ in items) n++;
        return n;
    }

    /// <summary>"&lt;Name&gt;k__BackingField" is the auto-property Name.</summary>
    private static string MemberName(FieldInfo f)
    {
        var n = f.Name;
        if (n.StartsWith('<'))
        {
            int end = n.IndexOf('>');
            if (end > 1) return n.Substring(1, end - 1);
        }
        return n;
    }

    private static string TypeName(Type type) => (type.FullName ?? type.Name).Replace('+', '.');

    /// <summary>A name that is the same in every level for the same entry, or null for ids and the like.</summary>
    private static string? KeyName(object key) => key switch
    {
        Type t => t.Name,
        string s => s,
        Enum e => e.ToString(),
        Component c => c.Name + ":" + c.GetType().Name,
        _ => null,
    };
}
