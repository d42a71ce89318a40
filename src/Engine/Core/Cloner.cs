/*
 * Builds a copy in phases whose order matters. CreateShell first recurses through the original,
 * making bare objects and components and noting each original with its copy in a map; member
 * values are copied only then, so a reference to a later sibling already finds its copy. The
 * OnCloned hooks follow, the copy is placed under its parent, and the activity notification comes
 * last because it is what starts Awake. The map and the pair list live for one call, while the
 * member lists found by reflection stay in static caches shared by all cloners.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Engine.Core;

/// <summary>
/// Copies object hierarchies through their designer fields. References into the copied
/// hierarchy are remapped to the copies; references outside it are kept.
/// </summary>
public sealed class Cloner
{
    /// <summary>
    /// Keyed by runtime type and kept for the life of the process, so the reflection walk is not
    /// repeated for each clone. Two threads may race to build an entry, but one array wins and both
    /// would list the same members.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, MemberInfo[]> designerMembers = new();
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> recordFields = new();
    private readonly Runtime runtime;

    internal Cloner(Runtime runtime) { this.runtime = runtime; }

    public SceneObject Clone(SceneObject original, Transform? parent, bool worldPositionStays, Vector3? position = null, Quaternion? rotation = null) =>
        Clone(original, parent, worldPositionStays, position, rotation, null, out _);

    /// <summary>Copies the hierarchy and returns the copy of <paramref name="part"/>, found before any Awake can clone again.</summary>
    public T CloneComponent<T>(T part, Transform? parent, Vector3? position = null, Quaternion? rotation = null) where T : Component
    {
        Clone(part.SceneObject, parent, false, position, rotation, part, out var counterpart);
        return (T)counterpart!;
    }

    private SceneObject Clone(SceneObject original, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation, object? part, out object? counterpart)
    {
        // Compares keys by reference, so a component type that overrides Equals cannot make two
        // originals share one copy.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        // A copy made while a template is being built (a template derived from another) is a template too.
        bool asTemplate = runtime.TemplateBuildDepth > 0 && (parent is null || parent.SceneObject.isTemplate);
        // The null parent makes CreateShell leave the root unattached and without local placement;
        // both are settled further down.
        var copy = CreateShell(original, null, map, pairs);
        if (asTemplate) MarkTemplate(copy);
        foreach (var (from, to) in pairs)
        {
            if (from is Transform) continue;
            CopyDesignerMembers(from, to, map);
        }
        // A separate pass after the copying loop, so an OnCloned hook can follow a reference to
        // another component of the copy and find its designer members already set.
        foreach (var (from, to) in pairs) if (from is not Transform) to.RunOnCloned(from);

        var ot = original.Transform;
        var ct = copy.Transform;
        if (worldPositionStays)
        {
            // While the root has no parent, local and world placement are the same, so the
            // original's world values can be written as local ones. SetParent is then asked to
            // keep that placement under the new parent.
            copy.Transform.AttachRaw(null);
            if (!asTemplate) runtime.AddRoot(copy);
            ct.LocalPosition = ot.Position;
            ct.LocalRotation = ot.Rotation;
            ct.LocalScale = ot.LossyScale;
            ct.SetParent(parent, true);
        }
        else
        {
            ct.LocalPosition = ot.LocalPosition;
            ct.LocalRotation = ot.LocalRotation;
            ct.LocalScale = ot.LocalScale;
            if (parent is null && !asTemplate) runtime.AddRoot(copy);
            copy.Transform.AttachRaw(parent);
            if (parent is not null && !asTemplate) SetSceneRecursive(copy, parent.SceneObject.Scene);
        }
        // Written after parenting, so an override replaces the placement taken from the original
        // and is a world value, not an offset from the parent.
        if (position is Vector3 p) ct.Position = p;
        if (rotation is Quaternion r) ct.Rotation = r;
        counterpart = part is not null && map.TryGetValue(part, out var c) ? c : null;
        // False is passed because no callback has run on the copy yet. If the copy is active in
        // its hierarchy, Awake and OnEnable run inside this call, before the caller gets the copy;
        // Start waits for the runtime's next pass over pending starts. Templates skip this and
        // stay dormant.
        if (!asTemplate) runtime.OnHierarchyActivityMaybeChanged(copy, false);
        return copy;
    }

    private static void MarkTemplate(SceneObject obj)
    {
        obj.isTemplate = true;
        obj.Scene = SceneHandle.Persistent;
        foreach (var c in obj.Transform.Children) MarkTemplate(c.SceneObject);
    }

    private static void SetSceneRecursive(SceneObject obj, SceneHandle scene)
    {
        obj.Scene = scene;
        foreach (var c in obj.Transform.Children) SetSceneRecursive(c.SceneObject, scene);
    }

    private SceneObject CreateShell(SceneObject original, Transform? parent, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        int depth = runtime.TemplateBuildDepth;
        // The constructor must not see an ongoing template build, because Clone decides about
        // template marking for the whole copy. The finally restores the depth even if the
        // constructor throws.
        runtime.TemplateBuildDepth = 0;
        SceneObject copy;
        try { copy = new SceneObject(runtime, original.Name, null, register: false); }
        finally { runtime.TemplateBuildDepth = depth; }
        copy.Tag = original.Tag;
        copy.Layer = original.Layer;
        // No activity notification is made here; the whole copy is switched on once, at the end of
        // Clone.
        copy.activeSelf = original.activeSelf;
        map[original] = copy;
        map[original.Transform] = copy.Transform;
        pairs.Add((original.Transform, copy.Transform));
        if (parent is not null)
        {
            copy.Transform.AttachRaw(parent);
            var ot = original.Transform;
            copy.Transform.LocalPosition = ot.LocalPosition;
            copy.Transform.LocalRotation = ot.LocalRotation;
            copy.Transform.LocalScale = ot.LocalScale;
        }
        foreach (var c in original.components)
        {
            if (c is Transform || c.destroyed) continue;
            var cc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            cc.SceneObject = copy;
            // For a disabled original the setter calls RefreshComponent, which finds the copy
            // neither due to run nor running and does nothing, so no callback fires on a
            // half-built copy.
            cc.Enabled = c.Enabled;
            // Added straight to the list instead of through OnComponentAdded, so Awake cannot run
            // before the designer members are filled in.
            copy.components.Add(cc);
            map[c] = cc;
            pairs.Add((c, cc));
        }
        foreach (var child in original.Transform.Children)
        {
            if (child.SceneObject.destroyed) continue;
            CreateShell(child.SceneObject, copy.Transform, map, pairs);
        }
        return copy;
    }

    public static IReadOnlyList<MemberInfo> DesignerMembers(Type type) => designerMembers.GetOrAdd(type, static t =>
    {
        var list = new List<MemberInfo>();
        // Goes up one type at a time because reflection on a derived type does not return the
        // private fields of its bases. Derived members are gathered first and the final Reverse
        // puts bases in front: for B derived from A, the members of A are written before those of
        // B.
        for (var k = t; k is not null && k != typeof(object); k = k.BaseType)
        {
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (f.IsDefined(typeof(DesignerAttribute), false)) list.Add(f);
            foreach (var p in k.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (p.IsDefined(typeof(DesignerAttribute), false) && p.CanRead && p.CanWrite) list.Add(p);
        }
        list.Reverse();
        return list.ToArray();
    });

    private static void CopyDesignerMembers(object from, object to, Dictionary<object, object> map)
    {
        foreach (var m in DesignerMembers(from.GetType()))
        {
            switch (m)
            {
                case FieldInfo f: f.SetValue(to, CopyValue(f.GetValue(from), f.FieldType, map)); break;
                case PropertyInfo p: p.SetValue(to, CopyValue(p.GetValue(from), p.PropertyType, map)); break;
            }
        }
    }

    private static object? CopyValue(object? value, Type declared, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            // Destroyed components and children were left out of the map by CreateShell, so a
            // reference to one of them still points at the original.
            case SceneObject or Component: return map.TryGetValue(value, out var mapped) ? mapped : value;
        }
        var type = value.GetType();
        if (type.IsValueType) return value;
        if (value is Array array)
        {
            // A new array keeps later edits of the copy away from the original. With A inside the
            // hierarchy and X outside it, [A, null, X] becomes [copy of A, null, X].
            var elem = type.GetElementType()!;
            var copy = Array.CreateInstance(elem, array.Length);
            for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), elem, map), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var elem = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in (IList)value) list.Add(CopyValue(item, elem, map));
            return list;
        }
        if (type.IsDefined(typeof(DesignerRecordAttribute), true))
        {
            // Takes the instance fields of the runtime type and its bases without testing for
            // DesignerAttribute, so unmarked and private fields are copied too. The record is not
            // entered in the map: one reached through two fields becomes two copies.
            var copy = Activator.CreateInstance(type, nonPublic: true)!;
            foreach (var f in recordFields.GetOrAdd(type, static t => AllFields(t)))
                f.SetValue(copy, CopyValue(f.GetValue(value), f.FieldType, map));
            return copy;
        }
        // Any other reference type, such as a dictionary or an unmarked class, ends up shared by
        // original and copy.
        return value;
    }

    private static FieldInfo[] AllFields(Type t)
    {
        var list = new List<FieldInfo>();
        for (var k = t; k is not null && k != typeof(object); k = k.BaseType)
            list.AddRange(k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        return list.ToArray();
    }
}
