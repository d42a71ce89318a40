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

    public static void Register<T>(Reader reader) { lock (readers) readers[typeof(T)] = reader; }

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
}
