using System.Text.Json;

namespace Engine.Content;

/// <summary>
/// Readers for types the core reader does not know (materials, sprites, sounds). Higher layers
/// register them once; a reader returns the value or reports an error through the context.
/// </summary>
public static class ContentConverters
{
    public delegate object? Reader(JsonElement value, ContentContext context, string field);

    private static readonly Dictionary<Type, Reader> readers = new();
    private static readonly Dictionary<Type, Type[]> kindLists = new();
    private static readonly HashSet<string> TypeKey = new(StringComparer.Ordinal) { "type" };

    public static void Register<T>(Reader reader) { lock (readers) readers[typeof(T)] = reader; }

    /// <summary>
    /// Values of <typeparamref name="T"/> (an interface or base class) are objects whose "type" names one of
    /// <paramref name="kinds"/>; the other keys are that kind's designer fields. The content schemas list the same kinds.
    /// </summary>
    public static void RegisterKinds<T>(params Type[] kinds)
    {
        foreach (var kind in kinds)
            if (!typeof(T).IsAssignableFrom(kind) || kind.IsAbstract)
                throw new ArgumentException($"{kind.Name} is not a concrete kind of {typeof(T).Name}.", nameof(kinds));
        var list = (Type[])kinds.Clone();
        lock (readers)
        {
            kindLists[typeof(T)] = list;
            readers[typeof(T)] = (value, context, field) => ReadKind(value, context, field, list);
        }
    }

    public static bool TryGet(Type type, out Reader reader)
    {
        lock (readers)
        {
            for (var t = type; t is not null; t = t.BaseType)
                if (readers.TryGetValue(t, out reader!)) return true;
        }
        reader = null!;
        return false;
    }

    /// <summary>The kinds registered with <see cref="RegisterKinds{T}"/> for <paramref name="type"/>.</summary>
    public static bool TryGetKinds(Type type, out IReadOnlyList<Type> kinds)
    {
        lock (readers)
        {
            for (var t = type; t is not null; t = t.BaseType)
                if (kindLists.TryGetValue(t, out var list)) { kinds = list; return true; }
        }
        kinds = Array.Empty<Type>();
        return false;
    }

    private static object? ReadKind(JsonElement value, ContentContext context, string field, Type[] kinds)
    {
        if (value.ValueKind != JsonValueKind.Object || !value.TryGetProperty("type", out var kind) || kind.ValueKind != JsonValueKind.String)
        {
            context.Error(field, $"expected an entry {{ \"type\": {string.Join(" | ", kinds.Select(k => $"\"{k.Name}\""))}, ... }}");
            return null;
        }
        var name = kind.GetString();
        var type = Array.Find(kinds, k => k.Name == name);
        if (type is null)
        {
            context.Error(field + ".type", $"names \"{name}\", which is not {Alternatives(kinds)}");
            return null;
        }
        var entry = Activator.CreateInstance(type, nonPublic: true)!;
        ContentReader.Populate(entry, value, context, field, TypeKey);
        return entry;
    }

    private static string Alternatives(Type[] kinds) => kinds.Length switch
    {
        1 => kinds[0].Name,
        _ => string.Join(", ", kinds[..^1].Select(k => k.Name)) + " or " + kinds[^1].Name,
    };
}
