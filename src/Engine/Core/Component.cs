namespace Engine.Core;

/// <summary>
/// A piece of behaviour or data on a scene object. Lifecycle hooks run in the order
/// Awake (first time the object is active), OnEnable, Start (before its first frame),
/// then per-frame interfaces, OnDisable, OnDestroy.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    public SceneObject SceneObject { get; internal set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;

    internal bool awoken;
    internal bool started;
    internal bool startQueued;
    internal bool running;          // OnEnable has run and OnDisable has not
    internal bool destroyed;

    /// <summary>False from the moment the component or its object is destroyed.</summary>
    public bool IsAlive => !destroyed && SceneObject is { IsAlive: true };

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            SceneObject?.Runtime.RefreshComponent(this);
        }
    }

    public bool IsActiveAndEnabled => running;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>Called on a freshly cloned component after its designer fields were copied, before Awake.</summary>
    protected virtual void OnCloned(Component source) { }

    internal void RunAwake() => Awake();
    internal void RunOnEnable() => OnEnable();
    internal void RunStart() => Start();
    internal void RunOnDisable() => OnDisable();
    internal void RunOnDestroy() => OnDestroy();
    internal void RunOnCloned(Component source) => OnCloned(source);

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    public override string ToString() => $"{(SceneObject is null ? "?" : SceneObject.Name)} ({GetType().Name})";

    /// <summary>Null-like test for references that may point at destroyed objects.</summary>
    public static bool Exists(Component? c) => c is not null && c.IsAlive;
}
