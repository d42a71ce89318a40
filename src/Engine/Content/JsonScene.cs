/*
 * Turns a scene file into live objects, or checks it while creating none. Build and Validate both
 * run Load, which parses the file and passes each entry to ReadEntry. Problems gather in one list,
 * so a single pass can report many. When building, instances wait under an inactive staging object
 * until every entry is read and references between objects are bound; they are then released
 * together, or destroyed with it if anything failed. When checking there is no staging object, and
 * entries are judged against the template itself.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Core;

namespace Engine.Content;

/// <summary>
/// A scene stored as "Scenes/&lt;name&gt;.json": an ordered list of template instances with a
/// transform and designer-field overrides. Every object is created and set up first, then all are
/// activated in file order, so Awake sees the whole scene.
/// </summary>
public sealed class JsonScene : ISceneSource
{
    /// <summary>
    /// A new entry key must be listed here as well as read in ReadEntry, or it is reported as
    /// unknown. Matching is case-sensitive, and "comment" is accepted without being read.
    /// </summary>
    private static readonly HashSet<string> EntryKeys = new(StringComparer.Ordinal)
    {
        "template", "name", "position", "rotation", "scale", "active", "set", "comment",
    };

    public JsonScene(string name, string contentDirectory)
    {
        Name = name;
        FilePath = Path.Combine(contentDirectory, "Scenes", name + ".json");
    }

    public string Name { get; }
    public string FilePath { get; }
    public string RelativeFile => "Scenes/" + Name + ".json";

    public void Build(Runtime runtime)
    {
        var errors = new List<ContentError>();
        Load(runtime, errors, build: true);
        // All problems travel in one exception. By now Load has either not created the staging
        // object or has destroyed it.
        if (errors.Count > 0) throw new ContentException(errors);
    }

    /// <summary>Checks the file against the registered templates without building the scene.</summary>
    public void Validate(Runtime runtime, List<ContentError> errors) => Load(runtime, errors, build: false);

    /// <summary>
    /// Problems that leave nothing to read return at once; later ones accumulate. When building,
    /// the list must arrive empty, because any error in it discards the scene. When checking, it
    /// may already hold errors from other scenes.
    /// </summary>
    private void Load(Runtime runtime, List<ContentError> errors, bool build)
    {
        string text;
        if (ContentReader.ReadFile(FilePath, out text) is string problem)
        {
            errors.Add(new ContentError(RelativeFile, "", "", problem));
            return;
        }
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, ContentReader.DocumentOptions); }
        catch (JsonException e)
        {
            errors.Add(new ContentError(RelativeFile, "", "", ContentReader.SyntaxProblem(e)));
            return;
        }
        using (doc)
        {
            var root = doc.RootElement;
            // Must come before any name or string is read: a lone surrogate escape gets through
            // parsing, but makes GetString throw.
            if (ContentReader.BrokenText(root) is string at)
            {
                errors.Add(new ContentError(RelativeFile, "", at, "holds text that is not well-formed (a lone surrogate escape)"));
                return;
            }
            // The kind is tested first because TryGetProperty throws on anything but an object.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
            {
                errors.Add(new ContentError(RelativeFile, "", "objects", "must be a list of objects"));
                return;
            }
            // "$schema" points an editor at the file's schema; anything else is a mistyped key.
            var rootKeys = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in root.EnumerateObject())
                if (!rootKeys.Add(p.Name)) errors.Add(new ContentError(RelativeFile, "", p.Name, "is given twice"));
                else if (p.Name is not ("objects" or "$schema"))
                    errors.Add(new ContentError(RelativeFile, "", p.Name, "is not a key of a scene file (objects, $schema)"));
            var context = new ContentContext(runtime, RelativeFile, errors) { CheckOnly = !build };
            var staging = build ? new SceneObject("(loading " + Name + ")") : null;
            // Deactivated before the first instance is attached, so no instance becomes active
            // while later entries are still unread.
            staging?.SetActive(false);
            var created = new List<SceneObject>();
            int index = 0;
            foreach (var entry in objects.EnumerateArray())
            {
                // Counted before reading, so the first entry is #1 and a rejected entry still uses
                // up its number.
                index++;
                var obj = ReadEntry(runtime, entry, index, context, staging);
                if (obj is not null) created.Add(obj);
            }
            // ReadEntry gives null for each entry when checking, so there are no instances to bind
            // or release.
            if (!build) return;

            // Bound only once all entries exist, so entry 1 may name an object that entry 5
            // creates. This also runs before the release, so objects wake with their references
            // set.
            foreach (var (name, bind, field) in context.LateBindings)
            {
                var target = FindByName(created, name);
                if (target is null) errors.Add(new ContentError(RelativeFile, "", field, $"names the object \"@{name}\", which is not in this scene"));
                else bind(target);
            }
            if (errors.Count > 0)
            {
                runtime.DestroyImmediate(staging!);
                return;
            }
            // Leaving the inactive parent is what lets each object activate. Keeping local values
            // means the position, rotation and scale from the file stay as written.
            foreach (var obj in created) obj.Transform.SetParent(null, worldPositionStays: false);
            runtime.DestroyImmediate(staging!);
        }
    }

    /// <summary>
    /// Top-level objects win over descendants: a "Door" at the top level in entry 5 is chosen
    /// before a child "Door" in entry 1. Among equals, the first in file order is taken.
    /// </summary>
    private static SceneObject? FindByName(List<SceneObject> created, string name)
    {
        foreach (var o in created) if (o.Name == name) return o;
        foreach (var o in created)
        {
            var t = FindDescendant(o.Transform, name);
            if (t is not null) return t.SceneObject;
        }
        return null;
    }

    /// <summary>
    /// Searches depth first, finishing one child's subtree before its next sibling. The starting
    /// transform is not tested, since FindByName has already compared it.
    /// </summary>
    private static Transform? FindDescendant(Transform t, string name)
    {
        foreach (var c in t.Children)
        {
            if (c.Name == name) return c;
            var f = FindDescendant(c, name);
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>
    /// Returns null when checking, or when no template can be determined. When building, an entry
    /// with bad values still returns its instance, which Load destroys along with the staging
    /// object.
    /// </summary>
    private SceneObject? ReadEntry(Runtime runtime, JsonElement entry, int index, ContentContext context, SceneObject? staging)
    {
        context.Entry = $"#{index}";
        if (entry.ValueKind != JsonValueKind.Object)
        {
            context.Error("", "must be an object");
            return null;
        }
        if (!entry.TryGetProperty("template", out var templateName) || templateName.ValueKind != JsonValueKind.String)
        {
            context.Error("template", "is missing");
            return null;
        }
        var name = templateName.GetString()!;
        context.Entry = $"#{index} ({name})";
        ContentReader.NoKeyTwice(entry, context);
        foreach (var p in entry.EnumerateObject())
            if (!EntryKeys.Contains(p.Name)) context.Error(p.Name, "is not a key of a scene entry (template, name, position, rotation, scale, active, set)");
        if (!runtime.Templates.Contains(name))
        {
            context.Error("template", $"names \"{name}\", which is not a template");
            return null;
        }

        var template = runtime.Templates.Get(name);
        // Counts problems from here on only; an unknown key reported above does not stop the steps
        // below, though it still fails the scene in Load.
        int before = context.Errors.Count;
        // An absent key leaves null, and the assignments at the end then keep the template's own
        // value. The same holds for the other optional keys.
        Vector3? position = entry.TryGetProperty("position", out var pv) ? ContentReader.Convert(pv, typeof(Vector3), context, "position") as Vector3? : null;
        Quaternion? rotation = entry.TryGetProperty("rotation", out var rv) ? ContentReader.Convert(rv, typeof(Quaternion), context, "rotation") as Quaternion? : null;
        Vector3? scale = entry.TryGetProperty("scale", out var sv) ? ContentReader.Convert(sv, typeof(Vector3), context, "scale") as Vector3? : null;
        if (scale is Vector3 s3 && !(ContentRange.Scale.Contains(s3.X) && ContentRange.Scale.Contains(s3.Y) && ContentRange.Scale.Contains(s3.Z)))
        {
            context.Error("scale", $"is [{ContentReader.Invariant(s3.X)}, {ContentReader.Invariant(s3.Y)}, {ContentReader.Invariant(s3.Z)}]; each item must lie in the range {ContentRange.Scale}");
            scale = null;
        }
        bool? active = entry.TryGetProperty("active", out var av) ? ContentReader.Convert(av, typeof(bool), context, "active") as bool? : null;
        string? objectName = entry.TryGetProperty("name", out var nv) ? ContentReader.Convert(nv, typeof(string), context, "name") as string : null;

        // When checking, the target is the shared template, so nothing below may write to it; that
        // is why ApplyOverride is told whether to check only.
        SceneObject target = staging is null ? template : SceneObject.Instantiate(template, staging.Transform);
        if (entry.TryGetProperty("set", out var set))
        {
            if (set.ValueKind != JsonValueKind.Object) context.Error("set", "must be an object of field values");
            else if (ContentReader.NoKeyTwice(set, context, "set")) foreach (var p in set.EnumerateObject()) ApplyOverride(target, p.Name, p.Value, context, staging is null);
        }
        // Looks at the template rather than the instance, so both modes judge the same values.
        // Without a "set" key the element is undefined, which counts as giving nothing.
        CheckRequired(template, set, context);
        if (staging is null || context.Errors.Count > before) return staging is null ? null : target;

        if (objectName is not null) target.Name = objectName;
        if (position is Vector3 pos) target.Transform.LocalPosition = pos;
        if (rotation is Quaternion rot) target.Transform.LocalRotation = rot;
        if (scale is Vector3 sc) target.Transform.LocalScale = sc;
        // Under the inactive staging object this only records the object's own state, which takes
        // effect on release.
        if (active is bool a) target.SetActive(a);
        return target;
    }

    /// <summary>Fields marked <see cref="ContentRequiredAttribute"/> on the template's own components: the template gives them, or the entry sets them.</summary>
    private static void CheckRequired(SceneObject template, JsonElement set, ContentContext context)
    {
        foreach (var c in template.Components)
        {
            var type = c.GetType();
            foreach (var m in Cloner.DesignerMembers(type))
            {
                if (!m.IsDefined(typeof(ContentRequiredAttribute), true) || !ContentRequiredAttribute.IsMissing(ContentReader.Get(c, m))) continue;
                // Either "speed" or "Mover.speed" satisfies a required field speed of a Mover.
                // Only the key's presence counts here; its value is judged in ApplyOverride.
                bool given = set.ValueKind == JsonValueKind.Object && (set.TryGetProperty(m.Name, out _) || set.TryGetProperty(type.Name + "." + m.Name, out _));
                if (!given) context.Error("set." + m.Name, $"is required: the {type.Name} needs it set (\"set\": {{\"{m.Name}\": ...}})");
            }
        }
    }

    /// <summary>Keys are "field", "Component.field", or "Child/Path:" before either to reach a descendant.</summary>
    private static void ApplyOverride(SceneObject target, string key, JsonElement value, ContentContext context, bool checkOnly)
    {
        var field = "set." + key;
        var obj = target;
        var rest = key;
        // For "Arm/Hand:Mover.speed", the part before the first colon finds the child Arm/Hand,
        // and the rest splits at its last dot into component Mover and member speed. Splitting at
        // the colon first keeps dots in a child's name out of the second split.
        int colon = key.IndexOf(':');
        if (colon >= 0)
        {
            var t = target.Transform.Find(key[..colon]);
            if (t is null) { context.Error(field, $"names the child \"{key[..colon]}\", which the template does not have"); return; }
            obj = t.SceneObject;
            rest = key[(colon + 1)..];
        }
        string? componentName = null;
        var member = rest;
        int dot = rest.LastIndexOf('.');
        if (dot >= 0) { componentName = rest[..dot]; member = rest[(dot + 1)..]; }

        // The first component that matches and has the member takes the value, and the search
        // ends. A bare "speed" therefore reaches only the first of two components that have it;
        // the component prefix, a type name without namespace, selects another type.
        foreach (var c in obj.Components)
        {
            if (componentName is not null && c.GetType().Name != componentName) continue;
            var m = Cloner.DesignerMembers(c.GetType()).FirstOrDefault(x => x.Name == member);
            if (m is null) continue;
            if (checkOnly)
            {
                // The cast relies on designer members being either fields or properties. The
                // converted value is dropped, since only the problems it raises matter here.
                var type = m is System.Reflection.FieldInfo f ? f.FieldType : ((System.Reflection.PropertyInfo)m).PropertyType;
                ContentReader.Convert(value, type, context, field, ContentRange.Declared(m));
            }
            else ContentReader.SetMember(c, m, value, context, field);
            return;
        }
        context.Error(field, componentName is null
            ? $"is not a designer field of any component of \"{obj.Name}\""
            : $"is not a designer field of a {componentName} on \"{obj.Name}\"");
    }
}
