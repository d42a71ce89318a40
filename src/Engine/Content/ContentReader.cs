using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Content;

/// <summary>Reads designer fields from JSON into objects, reporting every problem with its file, entry and field.</summary>
public static class ContentReader
{
    public static readonly JsonDocumentOptions DocumentOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>A content file's text; null, or what is wrong with it ("does not exist", "is a named pipe, not a regular file").</summary>
    public static string? ReadFile(string fullPath, out string text)
    {
        // Success is told by the null return and not by the text: an empty file also yields an
        // empty text.
        text = "";
        // Probing first gives a missing file its own short wording; an IOException from the read
        // itself becomes a returned message too.
        if (PathProbe.Of(fullPath).Kind == FileKind.Missing) return "does not exist";
        try { text = GuardedFile.ReadAllText(fullPath, FileRole.Content); }
        catch (IOException e) { return "cannot be read: " + e.Message; }
        return null;
    }

    /// <summary>Reports every key given twice in <paramref name="json"/> (which of two values is meant cannot be known); true when there was none.</summary>
    public static bool NoKeyTwice(JsonElement json, ContentContext context, string fieldPrefix = "")
    {
        // A value that is not an object has no keys and passes. Nested objects are not entered, so
        // a caller must ask for each level it cares about.
        if (json.ValueKind != JsonValueKind.Object) return true;
        HashSet<string>? seen = null;
        bool clean = true;
        foreach (var prop in json.EnumerateObject())
        {
            seen ??= new HashSet<string>(StringComparer.Ordinal);
            // Add returns false for a name already seen, so a key given three times is reported
            // twice.
            if (seen.Add(prop.Name)) continue;
            context.Error(fieldPrefix.Length == 0 ? prop.Name : fieldPrefix + "." + prop.Name, "is given twice");
            clean = false;
        }
        return clean;
    }

    /// <summary>
    /// A JSON syntax error as an editor shows it: the line and column counted from 1, then what the parser
    /// found. The parser's own message ends with its count from 0 ("LineNumber: 4"), which would name a
    /// second, wrong line, so that tail is left off.
    /// </summary>
    public static string SyntaxProblem(JsonException e)
    {
        var what = e.Message;
        // For "... Path: $ | LineNumber: 4 | BytePositionInLine: 2." the cut leaves "... Path: $
        // |", the trim removes the bar, and the bare path is then dropped as well.
        int tail = what.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (tail >= 0)
        {
            what = what[..tail].TrimEnd(' ', '|');
            // "Path: $" with nothing after it says no more than the line does.
            if (what.EndsWith(" Path: $", StringComparison.Ordinal)) what = what[..^" Path: $".Length];
        }
        var at = e.LineNumber is long line ? $" at line {line + 1}" + (e.BytePositionInLine is long column ? $", column {column + 1}" : "") : "";
        return $"is not valid JSON{at}: {what.TrimEnd()}";
    }

    /// <summary>Sets the designer members of <paramref name="target"/> named in <paramref name="json"/>; keys in <paramref name="skip"/> are left alone.</summary>
    public static void Populate(object target, JsonElement json, ContentContext context, string fieldPrefix = "", ISet<string>? skip = null)
    {
        // A bad key does not stop the loop: the remaining keys are still read, so the target may
        // end up partly filled. Callers judge success by the context's errors.
        if (json.ValueKind != JsonValueKind.Object)
        {
            context.Error(fieldPrefix, $"expected an object, found {Describe(json)}");
            return;
        }
        var members = MemberMap(target.GetType());
        // Repeats are looked for before the skip set is consulted, so a skipped key given twice is
        // reported as well. For other keys the first value stands and the later one is not
        // converted.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var prop in json.EnumerateObject())
        {
            var field = fieldPrefix.Length == 0 ? prop.Name : fieldPrefix + "." + prop.Name;
            if (!seen.Add(prop.Name)) { context.Error(field, "is given twice"); continue; }
            // ContentConverters passes "type" here: that key selects the class and would otherwise
            // be reported as an unknown field.
            if (skip is not null && skip.Contains(prop.Name)) continue;
            // Names match by exact case, and an unknown key is an error, so a misspelt field
            // cannot pass unnoticed.
            if (!members.TryGetValue(prop.Name, out var member))
            {
                context.Error(field, $"is not a field of {target.GetType().Name}");
                continue;
            }
            SetMember(target, member, prop.Value, context, field);
        }
    }

    /// <summary>
    /// Where the first name or text that cannot be read as a string sits ("objects[3].set.name"), or null. A lone
    /// surrogate escape ("\ud800") is valid JSON but no string: reading it would throw, so it is reported first.
    /// </summary>
    public static string? BrokenText(JsonElement element, string path = "")
    {
        // Searches depth first in document order and stops at the first hit. Each level extends
        // the path: "objects", then "objects[3]", then "objects[3].set".
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                // The string is read for its exception alone; the value is thrown away.
                try { element.GetString(); return null; }
                catch (InvalidOperationException) { return path.Length == 0 ? "(text)" : path; }
            case JsonValueKind.Array:
                int i = 0;
                foreach (var item in element.EnumerateArray())
                    if (BrokenText(item, $"{path}[{i++}]") is string inside) return inside;
                return null;
            case JsonValueKind.Object:
                foreach (var p in element.EnumerateObject())
                {
                    string name;
                    // A key can be broken too. Its name cannot be printed then, so the path ends
                    // in "(a key)" after the parent's path.
                    try { name = p.Name; }
                    catch (InvalidOperationException) { return path.Length == 0 ? "(a key)" : path + ".(a key)"; }
                    if (BrokenText(p.Value, path.Length == 0 ? name : path + "." + name) is string inside) return inside;
                }
                return null;
            default:
                return null;
        }
    }

    /// <summary>
    /// Asks the same map that Populate uses, so both agree on which keys exist, including their
    /// case.
    /// </summary>
    public static bool HasMember(Type type, string name) => MemberMap(type).ContainsKey(name);

    /// <summary>
    /// Converts first and assigns afterwards, so a value with a problem leaves the member as it
    /// was. The member must be a field or a property.
    /// </summary>
    public static void SetMember(object target, MemberInfo member, JsonElement value, ContentContext context, string field)
    {
        var type = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
        // Failure is detected by a grown error count, because null is also a proper result: a JSON
        // null, for instance, or a reference that was checked but not loaded. The count also
        // catches a list or record that came back with a bad part inside.
        int errorsBefore = context.Errors.Count;
        var converted = Convert(value, type, context, field, ContentRange.Declared(member));
        if (context.Errors.Count != errorsBefore) return;
        if (converted is LateReference late)
        {
            // Entry can be changed on the context as reading moves on, so it is copied now; the
            // callback would otherwise blame whichever entry is current when it runs.
            string entry = context.Entry;
            context.LateBindings.Add((late.Name, o =>
            {
                // A null object resolves to null and is assigned without an error here; reporting
                // an unknown name is left to whoever runs the bindings, who gets the name and
                // field along with the callback.
                var resolved = ResolveLate(o, type);
                // A named object that lacks the component would leave the field empty without a word.
                if (resolved is null && o is not null)
                    context.Errors.Add(new ContentError(context.File, entry, field, $"names the object \"@{late.Name}\", which has no {type.Name}"));
                Assign(target, member, resolved);
            }, field));
            return;
        }
        Assign(target, member, converted);
    }

    /// <summary>
    /// Returns the first component that is an instance of the type, subclasses included. Null
    /// stands both for no object and for no such component, which the caller tells apart by looking
    /// at the object.
    /// </summary>
    private static object? ResolveLate(SceneObject? obj, Type type)
    {
        if (obj is null) return null;
        if (type == typeof(SceneObject)) return obj;
        if (type == typeof(Transform)) return obj.Transform;
        foreach (var c in obj.Components) if (type.IsInstanceOfType(c)) return c;
        return null;
    }

    internal static object? Get(object target, MemberInfo member) =>
        member is FieldInfo f ? f.GetValue(target) : ((PropertyInfo)member).GetValue(target);

    private static void Assign(object target, MemberInfo member, object? value)
    {
        if (member is FieldInfo f) f.SetValue(target, value);
        else ((PropertyInfo)member).SetValue(target, value);
    }

    /// <summary>
    /// Marks a reference to a scene object whose name, without the "@", is still to be looked up.
    /// SetMember recognises it and queues a binding in place of assigning it.
    /// </summary>
    private sealed record LateReference(string Name);

    /// <summary>
    /// Converts a JSON value to <paramref name="type"/>; reports and returns null on a mismatch. Numbers must lie in
    /// <paramref name="range"/> (for a list, each item), else in the default range of their kind (<see cref="ContentRange"/>).
    /// A kind of value learnt here is described in <see cref="ContentSchema"/> too (its tests say when it is not).
    /// </summary>
    public static object? Convert(JsonElement v, Type type, ContentContext context, string field, ContentRange? range = null)
    {
        // A nullable type accepts JSON null at once; any other value is converted as the
        // underlying type, and boxing makes the result fit the nullable member.
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null)
        {
            if (v.ValueKind == JsonValueKind.Null) return null;
            type = underlying;
        }
        // Registered readers come before the built-in conversions, so registering a reader for a
        // type replaces its treatment below. They get no range, and their exceptions are not
        // caught by the try that follows.
        if (ContentConverters.TryGet(type, out var reader)) return reader(v, context, field);

        // JsonElement throws InvalidOperationException for text that is no valid string, such as a
        // lone surrogate; the catch turns that into an error on this field.
        try
        {
            if (type == typeof(string))
                return v.ValueKind == JsonValueKind.String ? v.GetString() : v.ValueKind == JsonValueKind.Null ? null : Mismatch(v, "a text", context, field);
            if (type == typeof(bool))
                return v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : Mismatch(v, "true or false", context, field);
            // Two tests apply: 2.5 fails TryGetInt32 and is "expected a whole number", while
            // 2000000 parses but lies outside the default range of ±1000000 unless the member
            // declares a wider one.
            if (type == typeof(int))
                return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? InRange(i, i, range ?? ContentRange.DefaultWhole, context, field) : Mismatch(v, "a whole number", context, field);
            if (type == typeof(long))
                return v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var l) ? InRange(l, l, range ?? ContentRange.DefaultWhole, context, field) : Mismatch(v, "a whole number", context, field);
            // The cast to float can overflow: 1e39 is a fine double but becomes infinity, which
            // Finite reports before any range is compared.
            if (type == typeof(float))
                return v.ValueKind == JsonValueKind.Number ? Finite((float)v.GetDouble(), range ?? ContentRange.DefaultDecimal, context, field) : Mismatch(v, "a number", context, field);
            if (type == typeof(double))
                return v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && double.IsFinite(d)
                    ? InRange(d, d, range ?? ContentRange.DefaultDecimal, context, field)
                    : Mismatch(v, "a number", context, field);
            if (type.IsEnum) return ConvertEnum(v, type, context, field);
            // Floats has already reported the problem when it returns null, so these lines just
            // pass the null on.
            if (type == typeof(Vector2)) return Floats(v, 2, context, field, range) is { } a2 ? new Vector2(a2[0], a2[1]) : null;
            if (type == typeof(Vector2Int)) return ConvertVector2Int(v, context, field);
            if (type == typeof(Vector3)) return Floats(v, 3, context, field, range) is { } a3 ? new Vector3(a3[0], a3[1], a3[2]) : null;
            if (type == typeof(Vector4)) return Floats(v, 4, context, field, range) is { } a4 ? new Vector4(a4[0], a4[1], a4[2], a4[3]) : null;
            if (type == typeof(Quaternion)) return ConvertRotation(v, context, field);
            if (type == typeof(Color)) return ConvertColor(v, context, field);
            // The declared range travels on to the items, so a range on a list member bounds each
            // number in it.
            if (type.IsArray) return ConvertArray(v, type.GetElementType()!, context, field, range);
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return ConvertList(v, type, context, field, range);
            if (typeof(DataAsset).IsAssignableFrom(type)) return ConvertAsset(v, type, context, field);
            if (type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type)) return ConvertObjectReference(v, type, context, field);
            // Nested records report under the outer field, as in "weapon.damage". A record with a
            // bad field is still returned, but the error count makes SetMember drop it whole. The
            // class needs a parameterless constructor, which may be private.
            if (type.IsDefined(typeof(DesignerRecordAttribute), true))
            {
                if (v.ValueKind == JsonValueKind.Null) return null;
                var record = Activator.CreateInstance(type, nonPublic: true)!;
                Populate(record, v, context, field);
                return record;
            }
        }
        catch (InvalidOperationException e)
        {
            context.Error(field, e.Message);
            return null;
        }
        // Reached when no case above fits the type. A new kind of value needs its own case before
        // this point or a registered reader.
        context.Error(field, $"has a type ({type.Name}) that content files cannot set");
        return null;
    }

    private static object? Finite(float f, ContentRange range, ContentContext context, string field)
    {
        if (float.IsFinite(f)) return InRange(f, f, range, context, field);
        context.Error(field, "is out of range for a number");
        return null;
    }

    /// <summary>
    /// Takes the number twice: as a double to compare, and boxed in its own type to return, so that
    /// an int member receives an int. Both ends of the range are allowed.
    /// </summary>
    private static object? InRange(object value, double number, ContentRange range, ContentContext context, string field)
    {
        if (range.Contains(number)) return value;
        context.Error(field, $"is {number.ToString(CultureInfo.InvariantCulture)}, outside the range {range}");
        return null;
    }

    /// <summary>
    /// Returns null as an object so that a conversion can report and give up within a single
    /// expression.
    /// </summary>
    private static object? Mismatch(JsonElement v, string expected, ContentContext context, string field)
    {
        context.Error(field, $"expected {expected}, found {Describe(v)}");
        return null;
    }

    /// <summary>
    /// Numbers are shown by their raw text, so the message repeats the spelling in the file: 1e3
    /// stays 1e3.
    /// </summary>
    public static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{v.GetString()}\"",
        JsonValueKind.Number => $"the number {v.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => $"the value {v.GetRawText()}",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        JsonValueKind.Null => "null",
        _ => v.ValueKind.ToString(),
    };

    private static object? ConvertEnum(JsonElement v, Type type, ContentContext context, string field)
    {
        // TryParse also accepts digits and comma-separated names, so IsDefined is needed to refuse
        // a result that is not itself a declared value. Case is ignored.
        if (v.ValueKind == JsonValueKind.String && Enum.TryParse(type, v.GetString(), ignoreCase: true, out var e) && Enum.IsDefined(type, e!))
            return e;
        // ToObject comes first because IsDefined throws when given an int for an enum stored as
        // another type, such as byte.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) && Enum.IsDefined(type, Enum.ToObject(type, n)))
            return Enum.ToObject(type, n);
        context.Error(field, $"expected one of {string.Join(", ", Enum.GetNames(type))}, found {Describe(v)}");
        return null;
    }

    /// <summary>
    /// All or nothing: the first bad item is reported and the whole list refused. Messages count
    /// items from 1, unlike the "[0]" style paths of arrays and lists.
    /// </summary>
    private static float[]? Floats(JsonElement v, int count, ContentContext context, string field, ContentRange? range = null)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count)
        {
            context.Error(field, $"expected a list of {count} numbers, found {Describe(v)}");
            return null;
        }
        var result = new float[count];
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            // The kind is tested before GetDouble, which throws on anything but a number.
            // Finiteness is tested after the cast, since the float is what gets stored.
            if (e.ValueKind != JsonValueKind.Number || !float.IsFinite((float)e.GetDouble()))
            {
                context.Error(field, $"expected a list of {count} numbers, item {i + 1} is {Describe(e)}");
                return null;
            }
            double n = e.GetDouble();
            var bound = range ?? ContentRange.DefaultDecimal;
            if (!bound.Contains(n))
            {
                context.Error(field, $"item {i + 1} is {n.ToString(CultureInfo.InvariantCulture)}, outside the range {bound}");
                return null;
            }
            result[i++] = (float)n;
        }
        return result;
    }

    /// <summary>
    /// No range applies here: two numbers that fit an int are accepted, negative ones included.
    /// </summary>
    private static object? ConvertVector2Int(JsonElement v, ContentContext context, string field)
    {
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 2)
        {
            var e = v.EnumerateArray().ToArray();
            if (e[0].ValueKind == JsonValueKind.Number && e[0].TryGetInt32(out int x) && e[1].ValueKind == JsonValueKind.Number && e[1].TryGetInt32(out int y))
                return new Vector2Int(x, y);
        }
        context.Error(field, $"expected a list of 2 whole numbers, found {Describe(v)}");
        return null;
    }

    private static object? ConvertRotation(JsonElement v, ContentContext context, string field)
    {
        // The item count chooses the meaning: four numbers are a quaternion, anything else is read
        // as three angles, so a list of two is reported as needing 3 numbers.
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 4)
        {
            if (Floats(v, 4, context, field) is not { } q) return null;
            var rotation = new Quaternion(q[0], q[1], q[2], q[3]);
            // The length is checked before dividing by it. [0, 0, 0, 2] has length 2 and becomes
            // [0, 0, 0, 1], while [0, 0, 0, 0] is refused.
            if (ContentRange.Normalisable(rotation)) return Quaternion.Normalize(rotation);
            context.Error(field, $"is not a rotation: a quaternion [x, y, z, w] needs a length of at least {ContentRange.MinimumQuaternionLength.ToString(CultureInfo.InvariantCulture)} (an all-zero one has no direction)");
            return null;
        }
        return Floats(v, 3, context, field) is { } e ? Quat.Euler(e[0], e[1], e[2]) : null;
    }

    private static object? ConvertColor(JsonElement v, ContentContext context, string field)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            if (Color.TryParseHex(v.GetString()!, out var c)) return c;
            context.Error(field, $"expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", found {Describe(v)}");
            return null;
        }
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() is 3 or 4)
        {
            // Three numbers get a fourth of 1, so [1, 0.5, 0] becomes (1, 0.5, 0, 1). The items
            // are bounded by the default decimal range and not by 0 to 1.
            var f = Floats(v, v.GetArrayLength(), context, field);
            if (f is null) return null;
            return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
        }
        context.Error(field, $"expected a colour \"#RRGGBB\" or [r, g, b, a], found {Describe(v)}");
        return null;
    }

    private static object? ConvertArray(JsonElement v, Type element, ContentContext context, string field, ContentRange? range)
    {
        if (v.ValueKind != JsonValueKind.Array) return Mismatch(v, "a list", context, field);
        var array = Array.CreateInstance(element, v.GetArrayLength());
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            // A refused item arrives as null, which SetValue stores as the element type's default.
            // The loop goes on so that later bad items are reported too, and the error count keeps
            // SetMember from using the array.
            array.SetValue(Convert(e, element, context, $"{field}[{i}]", range), i);
            i++;
        }
        return array;
    }

    private static object? ConvertList(JsonElement v, Type listType, ContentContext context, string field, ContentRange? range)
    {
        if (v.ValueKind != JsonValueKind.Array) return Mismatch(v, "a list", context, field);
        var element = listType.GetGenericArguments()[0];
        var list = (IList)Activator.CreateInstance(listType)!;
        int i = 0;
        // Adding null to a list of plain value types throws, unlike setting null in an array, so
        // nulls are added just where the element type can hold them.
        bool takesNull = !element.IsValueType || Nullable.GetUnderlyingType(element) is not null;
        foreach (var e in v.EnumerateArray())
        {
            // A refused item of a list of values is reported and left out; the list is not used then.
            var item = Convert(e, element, context, $"{field}[{i}]", range);
            if (item is not null || takesNull) list.Add(item);
            // Counts positions in the JSON, not in the list: if item 0 is left out, the next one
            // is still reported as "[1]".
            i++;
        }
        return list;
    }

    private static object? ConvertAsset(JsonElement v, Type type, ContentContext context, string field)
    {
        if (v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind != JsonValueKind.String) return Mismatch(v, "a resource path", context, field);
        var path = v.GetString()!;
        var store = ResourceStore.Of(context.Runtime);
        // Existence is tested before CheckOnly returns, so a checking run still finds wrong paths
        // without the cost of loading.
        if (!store.Exists(path))
        {
            context.Error(field, $"names the resource \"{path}\", which does not exist");
            return null;
        }
        if (context.CheckOnly) return null;
        // Loaded as the base DataAsset and compared with the wanted type afterwards, so the error
        // can name the class that was found. This mismatch shows up when assets are loaded, not
        // under CheckOnly.
        var asset = store.Load(path, typeof(DataAsset));
        if (asset is not null && !type.IsInstanceOfType(asset))
        {
            context.Error(field, $"names \"{path}\", a {asset.GetType().Name}, where a {type.Name} is needed");
            return null;
        }
        return asset;
    }

    /// <summary>"Template/Name" strings name templates; "@Name" names an object of the same scene.</summary>
    private static object? ConvertObjectReference(JsonElement v, Type type, ContentContext context, string field)
    {
        if (v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind != JsonValueKind.String) return Mismatch(v, "a template name or \"@ObjectName\"", context, field);
        var name = v.GetString()!;
        if (name.StartsWith('@')) return new LateReference(name[1..]);
        var templates = context.Runtime.Templates;
        if (!templates.Contains(name))
        {
            context.Error(field, $"names the template \"{name}\", which does not exist");
            return null;
        }
        // Under CheckOnly the template's name has been verified, but whether it holds the wanted
        // component is not looked at, as that needs the template built.
        if (context.CheckOnly) return null;
        var template = templates.Get(name);
        if (type == typeof(SceneObject)) return template;
        if (type == typeof(Transform)) return template.Transform;
        // The first matching component wins, in the template's own order; a subclass of the wanted
        // type matches too.
        foreach (var c in template.Components) if (type.IsInstanceOfType(c)) return c;
        context.Error(field, $"names the template \"{name}\", which has no {type.Name}");
        return null;
    }

    /// <summary>
    /// One map per type, kept once built. The dictionary doubles as its own lock, and the inner
    /// maps are handed out uncopied, so callers must treat them as read-only.
    /// </summary>
    private static readonly Dictionary<Type, Dictionary<string, MemberInfo>> memberMaps = new();

    /// <summary>The keys a content file may give for an object of <paramref name="type"/>, and the members they set.</summary>
    internal static Dictionary<string, MemberInfo> MemberMap(Type type)
    {
        lock (memberMaps)
        {
            if (memberMaps.TryGetValue(type, out var map)) return map;
            map = new Dictionary<string, MemberInfo>(StringComparer.Ordinal);
            // A designer record that marks no members exposes its public fields and writable
            // properties. Marking a single one switches the type to the other branch, where the
            // unmarked members stop being accepted as keys.
            if (type.IsDefined(typeof(DesignerRecordAttribute), true) && Cloner.DesignerMembers(type).Count == 0)
            {
                foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public)) map[f.Name] = f;
                foreach (var p in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
                    if (p.CanWrite) map[p.Name] = p;
            }
            else
            {
                foreach (var m in Cloner.DesignerMembers(type)) map[m.Name] = m;
                // Assets also take a lower-case "name" key for their Name property. It is set
                // last, so it replaces a designer member of that same spelling.
                if (typeof(DataAsset).IsAssignableFrom(type))
                    map["name"] = type.GetProperty(nameof(DataAsset.Name))!;
            }
            memberMaps[type] = map;
            return map;
        }
    }

    /// <summary>
    /// Writes a decimal point whatever the machine's culture: 0.5 gives "0.5", not "0,5".
    /// </summary>
    internal static string Invariant(float f) => f.ToString(CultureInfo.InvariantCulture);
}
