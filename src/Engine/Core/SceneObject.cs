/*
 * Ties a name, flags and a component list to one place in the transform tree, and to the runtime
 * it was created in. Construction decides between three states: a root registered with the
 * runtime, a child attached to its parent, or a template that counts as inactive. Parent and child
 * links live in the transforms, so the activity test and the component searches walk those and
 * step back to each node's object. Adding components, changing activity and destroying are
 * reported to the runtime, while copying goes through its cloner. Lookups skip components whose
 * destroyed flag is set, even while they are still in the list.
 */
namespace Engine.Core;

/// <summary>An object in the world: a name, a tag, an active flag, a transform and an ordered list of components.</summary>
public sealed class SceneObject
{
    internal readonly List<Component> components = new();
    internal bool activeSelf = true;
    internal bool destroyed;
    internal bool tornDown;
    /// <summary>
    /// Set only during construction, from the template build depth or from the parent. It makes
    /// ActiveInHierarchy false whatever activeSelf says.
    /// </summary>
    internal bool isTemplate;

    public SceneObject(string name = "Object") : this(Runtime.Current, name, null) { }

    public SceneObject(string name, Transform? parent) : this(Runtime.Current, name, parent) { }

    /// <summary>
    /// With register false and no template being built, the object joins neither the root list nor
    /// the parent, and keeps the active scene's handle.
    /// </summary>
    internal SceneObject(Runtime runtime, string name, Transform? parent, bool register = true)
    {
        Runtime = runtime;
        Name = name;
        Transform = new Transform { SceneObject = this };
        // Added to the list directly because AddComponent rejects transforms; this also puts the
        // transform at index 0.
        components.Add(Transform);
        Scene = runtime.Scenes.ActiveSceneHandle;
        // A positive depth means a template definition is running, so this case comes before
        // register. The object is not added as a root, even without a parent.
        if (runtime.TemplateBuildDepth > 0)
        {
            isTemplate = true;
            Scene = SceneHandle.Persistent;
            if (parent is not null) Transform.AttachRaw(parent);
        }
        else if (register)
        {
            if (parent is null) runtime.AddRoot(this);
            else
            {
                Transform.AttachRaw(parent);
                // The parent's scene replaces the active one, so a child created under a
                // persistent object is persistent too.
                Scene = parent.SceneObject.Scene;
                isTemplate = parent.SceneObject.isTemplate;
            }
        }
    }

    public Runtime Runtime { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }

    /// <summary>The scene this object belongs to; <see cref="SceneHandle.Persistent"/> once it survives loads.</summary>
    public SceneHandle Scene { get; internal set; }

    public bool IsAlive => !destroyed;
    public bool IsTemplate => isTemplate;
    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            // One inactive or destroyed object on the way up to the root is enough for false: with
            // an active child under an inactive parent, the first pass succeeds and the second
            // returns false.
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.SceneObject.activeSelf || t.SceneObject.destroyed) return false;
            return !isTemplate;
        }
    }

    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        // Must be read before the flag changes, since the runtime is handed the earlier state.
        // Under an inactive parent it is false, and the result stays false after the write.
        bool was = ActiveInHierarchy;
        activeSelf = value;
        Runtime.OnHierarchyActivityMaybeChanged(this, was);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type) => AddComponent((Component)Activator.CreateInstance(type)!);

    /// <summary>
    /// The owner is set and the component listed before the runtime is told, so the notification
    /// can already reach the object and find the component on it.
    /// </summary>
    internal Component AddComponent(Component component)
    {
        if (component is Transform) throw new InvalidOperationException("An object has exactly one transform.");
        component.SceneObject = this;
        components.Add(component);
        Runtime.OnComponentAdded(component);
        return component;
    }

    /// <summary>
    /// Returns the first live match in the order components were added; T may be an interface, as
    /// the test is a type pattern.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>
    /// Appends without clearing, which lets the subtree search gather into one list.
    /// </summary>
    public void GetComponents<T>(List<T> into) where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) into.Add(t);
    }

    /// <summary>
    /// Searches depth first: this object, then the whole subtree of child 0 before child 1. A
    /// template passes the activity test here, as it would otherwise never be searched without
    /// includeInactive.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchyOrTemplate()) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).SceneObject;
            if (!includeInactive && !child.activeSelf) continue;
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Own components first, then each child's subtree in hierarchy order.</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        // Tests only the flag of each object visited, so an inactive object drops its whole
        // subtree, but an inactive ancestor above the starting object has no effect.
        if (!includeInactive && !activeSelf) return;
        GetComponents(into);
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).SceneObject.GetComponentsInChildren(into, includeInactive);
    }

    /// <summary>
    /// Starts at this object itself and ignores active flags on the way up.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    private bool ActiveInHierarchyOrTemplate() => isTemplate || ActiveInHierarchy;

    /// <summary>Destroys the object and its children at the end of the frame; it tests as missing at once.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj is null || obj.destroyed) return;
        obj.Runtime.QueueDestroy(obj);
    }

    public static void Destroy(Component? component)
    {
        if (component is null || component.destroyed) return;
        // An object cannot exist without its transform, so destroying that means destroying the
        // object.
        if (component is Transform) { Destroy(component.SceneObject); return; }
        component.SceneObject.Runtime.QueueDestroy(component);
    }

    /// <summary>Keeps the (root) object alive across scene loads.</summary>
    public static void DontDestroyOnLoad(SceneObject obj)
    {
        // Scene loading checks the scene of root objects only, so the mark goes on the root.
        // Calling this on a child therefore keeps the entire tree it belongs to.
        var root = obj.Transform.Root.SceneObject;
        root.MarkPersistent();
    }

    private void MarkPersistent()
    {
        Scene = SceneHandle.Persistent;
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.MarkPersistent();
    }

    /// <summary>Copies a hierarchy (a template or a live object); see <see cref="Cloner"/>.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null, bool worldPositionStays = false) =>
        original.Runtime.Cloner.Clone(original, parent, worldPositionStays);

    public static SceneObject Instantiate(SceneObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
    {
        var copy = original.Runtime.Cloner.Clone(original, parent, false, position, rotation);
        return copy;
    }

    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component =>
        original.SceneObject.Runtime.Cloner.CloneComponent(original, parent);

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : Component =>
        original.SceneObject.Runtime.Cloner.CloneComponent(original, parent, position, rotation);

    /// <summary>
    /// Searches the current runtime, whereas Instantiate works in the runtime of the object being
    /// copied.
    /// </summary>
    public static SceneObject? Find(string name) => Runtime.Current.FindObject(name);

    public static T? FindObjectOfType<T>() where T : class => Runtime.Current.FindObjectOfType<T>();

    public static List<T> FindObjectsOfType<T>() where T : class => Runtime.Current.FindObjectsOfType<T>();

    public override string ToString() => Name;

    /// <summary>Null-like test for references that may point at destroyed objects.</summary>
    public static bool Exists(SceneObject? o) => o is not null && !o.destroyed;
}
