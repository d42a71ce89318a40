using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Content;

/// <summary>
/// JSON Schemas of the content files, made from what the reader and the scene loader accept: the
/// registered templates and their designer fields for scenes, the data asset classes for assets.
/// An editor completes and checks fields from them; <c>--validate-content</c> stays the judge
/// (it also checks what a schema cannot: resources and "@Name" objects that must exist).
/// Kept in draft-07, which every common editor reads in full.
/// </summary>
public sealed class ContentSchema
{
    public const string SceneFile = "scene.schema.json";
    public const string AssetFile = "asset.schema.json";
    private const string Draft = "http://json-schema.org/draft-07/schema#";

    private readonly Runtime runtime;
    private readonly SortedDictionary<string, JsonNode> definitions = new(StringComparer.Ordinal);
    private readonly string[] templateNames;

    private ContentSchema(Runtime runtime)
    {
        this.runtime = runtime;
        templateNames = runtime.Templates.Names.Order(StringComparer.Ordinal).ToArray();
    }

    /// <summary>Both schemas as file name and text, written the same way every time so a checked-in copy can be compared.</summary>
    public static IReadOnlyList<(string File, string Text)> Generate(Runtime runtime, IEnumerable<Type> assetTypes) => new[]
    {
        (SceneFile, Write(new ContentSchema(runtime).Scene())),
        (AssetFile, Write(new ContentSchema(runtime).Assets(assetTypes))),
    };

    private static string Write(JsonObject schema)
    {
        var options = new JsonSerializerOptions { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        return schema.ToJsonString(options).Replace("\r\n", "\n") + "\n";
    }

    // ---- scenes -------------------------------------------------------------------------------

    private JsonObject Scene()
    {
        var entry = new JsonObject
        {
            ["type"] = "object",
            ["description"] = "One object of the scene: a copy of a template, placed and with some designer fields set.",
            ["required"] = new JsonArray("template"),
            ["properties"] = new JsonObject
            {
                ["template"] = new JsonObject { ["description"] = "The template to copy (defined in code, see src/_Drenvik_/Content).", ["enum"] = Strings(templateNames) },
                ["name"] = OrNull(new JsonObject { ["type"] = "string", ["description"] = "The copy's name, for \"@Name\" references; the template's name if left out." }),
                ["position"] = Ref(typeof(Vector3), "Local position, metres [x, y, z]."),
                ["rotation"] = Ref(typeof(Quaternion), "Local rotation: Euler degrees [x, y, z] or a quaternion [x, y, z, w]."),
                ["scale"] = new JsonObject
                {
                    ["description"] = "Local scale [x, y, z].", ["type"] = "array", ["items"] = Number(ContentRange.Scale), ["minItems"] = 3, ["maxItems"] = 3,
                },
                ["active"] = new JsonObject { ["type"] = "boolean", ["description"] = "Whether the copy starts active." },
                ["set"] = new JsonObject { ["type"] = "object", ["description"] = "Designer fields: \"field\", \"Component.field\", or \"Child/Path:field\" for a descendant." },
                ["comment"] = new JsonObject { ["description"] = "A note for whoever edits the file; not read." },
            },
            ["additionalProperties"] = false,
        };
        var perTemplate = new JsonArray();
        foreach (var name in templateNames)
        {
            var set = SetOf(runtime.Templates.Get(name));
            var key = Key("set." + name);
            if (definitions.ContainsKey(key)) throw new InvalidOperationException($"Two templates give the schema key '{key}'.");
            definitions[key] = set;
            var then = new JsonObject { ["properties"] = new JsonObject { ["set"] = RefTo(key) } };
            if (set.ContainsKey("allOf")) then["required"] = new JsonArray("set");
            perTemplate.Add(new JsonObject
            {
                ["if"] = new JsonObject { ["properties"] = new JsonObject { ["template"] = new JsonObject { ["const"] = name } }, ["required"] = new JsonArray("template") },
                ["then"] = then,
            });
        }
        entry["allOf"] = perTemplate;
        definitions["entry"] = entry;

        return Root("Drenvik scene", "A scene file (content/Scenes/*.json): the objects it is built from, in order.", new JsonObject
        {
            ["type"] = "object",
            ["required"] = new JsonArray("objects"),
            ["properties"] = new JsonObject
            {
                ["$schema"] = new JsonObject { ["type"] = "string" },
                ["objects"] = new JsonObject { ["type"] = "array", ["items"] = RefTo("entry") },
            },
            ["additionalProperties"] = false,
        });
    }

    /// <summary>
    /// The keys a scene entry's "set" takes for a template, as the scene loader resolves them: a bare field
    /// goes to the first component of the object that has it. Fields of descendants are named by path only:
    /// their values are checked by <c>--validate-content</c>.
    /// </summary>
    private JsonObject SetOf(SceneObject template)
    {
        var properties = new JsonObject();
        foreach (var component in template.Components)
        {
            var type = component.GetType();
            foreach (var member in Cloner.DesignerMembers(type))
            {
                var memberType = MemberType(member);
                if (!Settable(memberType)) { EnsureReaderRefuses(memberType, $"{type.Name}.{member.Name}"); continue; }
                var description = $"{type.Name}.{member.Name}: {Describe(memberType)}";
                if (!properties.ContainsKey(member.Name)) properties[member.Name] = Value(memberType, description, ContentRange.Declared(member));
                var qualified = type.Name + "." + member.Name;
                if (!properties.ContainsKey(qualified)) properties[qualified] = Value(memberType, description, ContentRange.Declared(member));
            }
        }
        var set = new JsonObject { ["type"] = "object", ["properties"] = properties };
        var paths = new List<string>();
        CollectPaths(template.Transform, "", paths);
        if (paths.Count > 0)
            set["patternProperties"] = new JsonObject
            {
                ["^(" + string.Join("|", paths.Select(EscapeRegex)) + @"):([A-Za-z_][A-Za-z0-9_]*\.)?[A-Za-z_][A-Za-z0-9_]*$"] = new JsonObject
                {
                    ["description"] = "A designer field of a descendant, \"Child/Path:field\" or \"Child/Path:Component.field\".",
                },
            };
        set["additionalProperties"] = false;
        var required = RequiredOf(template);
        if (required.Count > 0) set["allOf"] = required;
        return set;
    }

    /// <summary>
    /// The required fields the template leaves unset, as the scene loader asks for them: each entry's "set"
    /// must name it, bare or qualified. One the template already gives needs nothing, so this can only be
    /// told per template, from the template as built.
    /// </summary>
    private static JsonArray RequiredOf(SceneObject template)
    {
        var required = new JsonArray();
        foreach (var component in template.Components)
        {
            var type = component.GetType();
            foreach (var member in Cloner.DesignerMembers(type))
            {
                if (!member.IsDefined(typeof(ContentRequiredAttribute), true) || !ContentRequiredAttribute.IsMissing(ContentReader.Get(component, member))) continue;
                required.Add(new JsonObject
                {
                    ["description"] = $"{type.Name}.{member.Name} is required: the template leaves it unset.",
                    ["anyOf"] = new JsonArray(
                        new JsonObject { ["required"] = new JsonArray(member.Name) },
                        new JsonObject { ["required"] = new JsonArray(type.Name + "." + member.Name) }),
                });
            }
        }
        return required;
    }

    private static void CollectPaths(Transform parent, string prefix, List<string> paths)
    {
        foreach (var child in parent.Children)
        {
            // A name with a slash cannot be reached by a path; a later twin is shadowed by the first.
            if (child.Name.Contains('/')) continue;
            var path = prefix + child.Name;
            if (!paths.Contains(path)) paths.Add(path);
            CollectPaths(child, path + "/", paths);
        }
    }

    // ---- data assets --------------------------------------------------------------------------

    private JsonObject Assets(IEnumerable<Type> assetTypes)
    {
        var types = assetTypes.Where(t => !t.IsAbstract && typeof(DataAsset).IsAssignableFrom(t)).OrderBy(t => t.Name, StringComparer.Ordinal).ToList();
        var kinds = new JsonArray();
        foreach (var type in types)
        {
            var properties = new JsonObject
            {
                ["$schema"] = new JsonObject { ["type"] = "string" },
                ["type"] = new JsonObject { ["const"] = type.Name },
                ["name"] = new JsonObject { ["type"] = "string", ["description"] = "The asset's name; the file's name if left out." },
            };
            AddFields(type, properties);
            var definition = new JsonObject
            {
                ["type"] = "object",
                ["description"] = $"{type.FullName}",
                ["properties"] = properties,
                ["additionalProperties"] = false,
            };
            var required = RequireFields(type, properties);
            if (required.Count > 0) definition["required"] = required;
            definitions[Key("asset." + type.Name)] = definition;
            kinds.Add(new JsonObject
            {
                ["if"] = new JsonObject { ["properties"] = new JsonObject { ["type"] = new JsonObject { ["const"] = type.Name } }, ["required"] = new JsonArray("type") },
                ["then"] = RefTo(Key("asset." + type.Name)),
            });
        }
        return Root("Drenvik data asset", "A data asset file (content/Resources/**/*.json): \"type\" names its class, the other keys its designer fields.", new JsonObject
        {
            ["type"] = "object",
            ["required"] = new JsonArray("type"),
            ["properties"] = new JsonObject
            {
                ["type"] = new JsonObject { ["description"] = "The asset's class.", ["enum"] = Strings(types.Select(t => t.Name)) },
            },
            ["allOf"] = kinds,
        });
    }

    /// <summary>
    /// The asset's required fields as the loader judges them: a value that counts as missing (null, a blank
    /// text) is refused wherever it comes from, and the file must give the field when the class's own
    /// default is missing too. Returns the fields the file must give.
    /// </summary>
    private static JsonArray RequireFields(Type type, JsonObject properties)
    {
        var mustGive = new JsonArray();
        object? fresh = null;
        foreach (var (name, member) in ContentReader.MemberMap(type))
        {
            if (!member.IsDefined(typeof(ContentRequiredAttribute), true) || properties[name] is not JsonObject value) continue;
            value["not"] = new JsonObject { ["type"] = "null" };
            if (MemberType(member) == typeof(string)) value["pattern"] = @"\S";
            fresh ??= Activator.CreateInstance(type, nonPublic: true);
            if (ContentRequiredAttribute.IsMissing(ContentReader.Get(fresh!, member))) mustGive.Add(name);
        }
        return mustGive;
    }

    // ---- values -------------------------------------------------------------------------------

    /// <summary>The designer fields of a class as the reader sees them (the same member map it fills).</summary>
    private void AddFields(Type type, JsonObject properties)
    {
        RuntimeHelpers.RunClassConstructor(type.TypeHandle); // a class may register its readers there
        foreach (var (name, member) in ContentReader.MemberMap(type))
        {
            if (properties.ContainsKey(name)) continue;
            var memberType = MemberType(member);
            if (Settable(memberType)) properties[name] = Value(memberType, $"{member.Name}: {Describe(memberType)}", ContentRange.Declared(member));
            else EnsureReaderRefuses(memberType, $"{type.Name}.{member.Name}");
        }
    }

    /// <summary>
    /// The schema of one value of <paramref name="type"/>, mirroring <see cref="ContentReader.Convert"/>:
    /// a kind of value the reader learns must be described here too, or it is left out of the schemas.
    /// </summary>
    private JsonNode Value(Type type, string? description = null, ContentRange? range = null)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        JsonNode schema;
        if (underlying is not null) schema = OrNull(Value(underlying, null, range));
        else if (ContentConverters.TryGetKinds(type, out var kinds)) schema = Kinds(type, kinds);
        else if (ContentConverters.TryGet(type, out _)) schema = new JsonObject { ["description"] = $"{type.Name}, read by its own reader: --validate-content checks it." };
        else if (type == typeof(string)) schema = new JsonObject { ["type"] = new JsonArray("string", "null") };
        else if (type == typeof(bool)) schema = new JsonObject { ["type"] = "boolean" };
        else if (type == typeof(int)) schema = Whole(range ?? ContentRange.DefaultWhole, int.MinValue, int.MaxValue);
        else if (type == typeof(long)) schema = Whole(range ?? ContentRange.DefaultWhole, long.MinValue, long.MaxValue);
        else if (type == typeof(float) || type == typeof(double)) schema = Number(range ?? ContentRange.DefaultDecimal);
        else if (type.IsArray) schema = new JsonObject { ["type"] = "array", ["items"] = Value(type.GetElementType()!, null, range) };
        else if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) schema = new JsonObject { ["type"] = "array", ["items"] = Value(type.GetGenericArguments()[0], null, range) };
        else if (typeof(DataAsset).IsAssignableFrom(type))
            schema = new JsonObject { ["type"] = new JsonArray("string", "null"), ["description"] = $"The path of a {type.Name} under Resources/, without \".json\"." };
        else if (range is ContentRange bound && (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4)))
        {
            // A vector with a range of its own (a size): its items bounded as the reader bounds them.
            int count = type == typeof(Vector2) ? 2 : type == typeof(Vector3) ? 3 : 4;
            schema = new JsonObject { ["type"] = "array", ["items"] = Number(bound), ["minItems"] = count, ["maxItems"] = count };
        }
        else schema = Ref(type);
        if (description is not null && schema is JsonObject o)
        {
            if (o.ContainsKey("$ref")) schema = new JsonObject { ["description"] = description, ["allOf"] = new JsonArray(o) };
            else if (!o.ContainsKey("description")) o["description"] = description;
        }
        return schema;
    }

    /// <summary>A shared definition for a kind of value (vectors, colours, enumerations, records, references).</summary>
    private JsonObject Ref(Type type, string? description = null)
    {
        var key = DefinitionName(type);
        if (!definitions.ContainsKey(key))
        {
            definitions[key] = new JsonObject(); // held while a record that refers to itself is described
            definitions[key] = Define(type);
        }
        var reference = RefTo(key);
        return description is null ? reference : new JsonObject { ["description"] = description, ["allOf"] = new JsonArray(reference) };
    }

    private JsonNode Define(Type type)
    {
        if (type == typeof(Vector2)) return Numbers(2, "[x, y]");
        if (type == typeof(Vector2Int)) return new JsonObject
        {
            ["description"] = "[x, y], whole numbers", ["type"] = "array",
            ["items"] = new JsonObject { ["type"] = "integer", ["minimum"] = int.MinValue, ["maximum"] = int.MaxValue },
            ["minItems"] = 2, ["maxItems"] = 2,
        };
        if (type == typeof(Vector3)) return Numbers(3, "[x, y, z]");
        if (type == typeof(Vector4)) return Numbers(4, "[x, y, z, w]");
        if (type == typeof(Quaternion)) return new JsonObject
        {
            ["description"] = "Euler degrees [x, y, z] or a quaternion [x, y, z, w].",
            ["type"] = "array", ["items"] = FiniteNumber(), ["minItems"] = 3, ["maxItems"] = 4,
        };
        if (type == typeof(Color)) return new JsonObject
        {
            ["description"] = "A colour: \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b] / [r, g, b, a] from 0 to 1.",
            ["oneOf"] = new JsonArray(
                new JsonObject { ["type"] = "string", ["pattern"] = "^#?([0-9A-Fa-f]{6}|[0-9A-Fa-f]{8})$" },
                new JsonObject { ["type"] = "array", ["items"] = FiniteNumber(), ["minItems"] = 3, ["maxItems"] = 4 }),
        };
        if (type.IsEnum) return new JsonObject { ["description"] = type.Name, ["enum"] = Strings(Enum.GetNames(type)) };
        if (type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type)) return new JsonObject
        {
            ["description"] = type == typeof(SceneObject) ? "A template's name, or \"@Name\" for an object of the same scene." : $"A template with a {type.Name}, or \"@Name\" for such an object of the same scene.",
            ["anyOf"] = new JsonArray(
                new JsonObject { ["enum"] = Strings(templateNames.Where(n => Holds(runtime.Templates.Get(n), type))) },
                new JsonObject { ["type"] = "string", ["pattern"] = "^@" },
                new JsonObject { ["type"] = "null" }),
        };
        // What remains is a record (see Settable).
        if (!type.IsDefined(typeof(DesignerRecordAttribute), true))
            throw new InvalidOperationException($"The content schemas do not describe {type.Name}: give it a definition in ContentSchema.Define.");
        RuntimeHelpers.RunClassConstructor(type.TypeHandle);
        var properties = new JsonObject();
        AddFields(type, properties);
        return OrNull(new JsonObject { ["type"] = "object", ["description"] = type.Name, ["properties"] = properties, ["additionalProperties"] = false });
    }

    /// <summary>Whether a template can stand where a <paramref name="type"/> is asked for, as the reader resolves a template name.</summary>
    private static bool Holds(SceneObject template, Type type)
    {
        if (type == typeof(SceneObject) || type == typeof(Transform)) return true;
        foreach (var c in template.Components) if (type.IsInstanceOfType(c)) return true;
        return false;
    }

    /// <summary>Entries of an interface or base class: an object whose "type" names its kind, the other keys that kind's fields.</summary>
    private JsonNode Kinds(Type type, IReadOnlyList<Type> kinds)
    {
        var key = DefinitionName(type);
        if (!definitions.ContainsKey(key))
        {
            definitions[key] = new JsonObject();
            var choices = new JsonArray();
            foreach (var kind in kinds)
            {
                var properties = new JsonObject { ["type"] = new JsonObject { ["const"] = kind.Name } };
                AddFields(kind, properties);
                choices.Add(new JsonObject
                {
                    ["if"] = new JsonObject { ["properties"] = new JsonObject { ["type"] = new JsonObject { ["const"] = kind.Name } }, ["required"] = new JsonArray("type") },
                    ["then"] = new JsonObject { ["properties"] = properties, ["additionalProperties"] = false },
                });
            }
            definitions[key] = new JsonObject
            {
                ["description"] = $"One {type.Name} entry; \"type\" names its kind.",
                ["type"] = "object",
                ["required"] = new JsonArray("type"),
                ["properties"] = new JsonObject { ["type"] = new JsonObject { ["enum"] = Strings(kinds.Select(k => k.Name)) } },
                ["allOf"] = choices,
            };
        }
        return RefTo(key);
    }

    /// <summary>
    /// A field left out of the schemas must be one the reader refuses too; else the reader learnt a kind of
    /// value that <see cref="Settable"/> and <see cref="Value"/> do not describe yet.
    /// </summary>
    private void EnsureReaderRefuses(Type type, string field)
    {
        // An object where a value is asked for, inside as many lists as the type has, reaches the element's kind.
        var json = "{}";
        var element = Nullable.GetUnderlyingType(type) ?? type;
        while (element.IsArray || (element.IsGenericType && element.GetGenericTypeDefinition() == typeof(List<>)))
        {
            element = element.IsArray ? element.GetElementType()! : element.GetGenericArguments()[0];
            json = "[" + json + "]";
        }
        using var doc = JsonDocument.Parse(json);
        var errors = new List<ContentError>();
        ContentReader.Convert(doc.RootElement, type, new ContentContext(runtime, "(schema)", errors) { CheckOnly = true }, field);
        if (!errors.Exists(e => e.Message.Contains("that content files cannot set", StringComparison.Ordinal)))
            throw new InvalidOperationException($"The reader can set {field} ({type.Name}), which the content schemas leave out: describe {type.Name} in ContentSchema.Settable and ContentSchema.Define.");
    }

    /// <summary>Whether the reader can set a value of this type at all; the others it reports as not settable.</summary>
    private static bool Settable(Type type)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type.IsArray) return Settable(type.GetElementType()!);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return Settable(type.GetGenericArguments()[0]);
        return ContentConverters.TryGet(type, out _)
            || type == typeof(string) || type == typeof(bool) || type == typeof(int) || type == typeof(long) || type == typeof(float) || type == typeof(double)
            || type.IsEnum || type == typeof(Vector2) || type == typeof(Vector2Int) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion) || type == typeof(Color)
            || typeof(DataAsset).IsAssignableFrom(type) || type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type)
            || type.IsDefined(typeof(DesignerRecordAttribute), true);
    }

    // ---- helpers ------------------------------------------------------------------------------

    private JsonObject Root(string title, string description, JsonObject body)
    {
        var root = new JsonObject { ["$schema"] = Draft, ["title"] = title, ["description"] = description };
        foreach (var (k, v) in body.ToList())
        {
            body.Remove(k);
            root[k] = v;
        }
        var defs = new JsonObject();
        foreach (var (k, v) in definitions) defs[k] = v;
        root["definitions"] = defs;
        return root;
    }

    private static JsonObject RefTo(string key) => new() { ["$ref"] = "#/definitions/" + key };

    private static string DefinitionName(Type type) => Key((type.FullName ?? type.Name).Replace('+', '.'));

    /// <summary>A definition's key: letters, digits, dots and underscores only, so no editor has to decode a reference.</summary>
    private static string Key(string text)
    {
        var sb = new StringBuilder(text.Length);
        foreach (var c in text) sb.Append(char.IsAsciiLetterOrDigit(c) || c == '.' ? c : '_');
        return sb.ToString();
    }

    private static JsonObject Numbers(int count, string description) => new()
    {
        ["description"] = description, ["type"] = "array", ["items"] = FiniteNumber(), ["minItems"] = count, ["maxItems"] = count,
    };

    /// <summary>An item of a vector, a colour or a rotation: the reader bounds each by the default range.</summary>
    private static JsonObject FiniteNumber() => Number(ContentRange.DefaultDecimal);

    /// <summary>A number within <paramref name="range"/>, as the content check bounds it.</summary>
    private static JsonObject Number(ContentRange range) => new() { ["type"] = "number", ["minimum"] = range.Min, ["maximum"] = range.Max };

    private static JsonObject Whole(ContentRange range, double lowest, double highest) => new()
    {
        ["type"] = "integer", ["minimum"] = Math.Max(range.Min, lowest), ["maximum"] = Math.Min(range.Max, highest),
    };

    private static JsonNode OrNull(JsonNode schema) => new JsonObject { ["anyOf"] = new JsonArray(schema, new JsonObject { ["type"] = "null" }) };

    private static JsonArray Strings(IEnumerable<string> values) => new(values.Select(v => (JsonNode)JsonValue.Create(v)!).ToArray());

    private static Type MemberType(MemberInfo member) => member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;

    private static string Describe(Type type)
    {
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null) return Describe(underlying) + " or null";
        if (type == typeof(string)) return "a text";
        if (type == typeof(bool)) return "true or false";
        if (type == typeof(int) || type == typeof(long)) return "a whole number";
        if (type == typeof(float) || type == typeof(double)) return "a number";
        if (type.IsArray) return "a list of " + Describe(type.GetElementType()!);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return "a list of " + Describe(type.GetGenericArguments()[0]);
        return type.Name;
    }

    private static string EscapeRegex(string text)
    {
        var sb = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            // A slash is written as an escape: some validators take a pattern key for a JSON pointer.
            if (c == '/') { sb.Append(@"\u002F"); continue; }
            if (@"\^$.|?*+()[]{}".Contains(c)) sb.Append('\\');
            sb.Append(c);
        }
        return sb.ToString();
    }
}
