namespace Engine.Core;

/// <summary>
/// A piece of behaviour or data on a scene object. The runtime calls its hooks in this order:
/// <list type="number">
/// <item><see cref="Awake"/> once, the first time its object is active (every object a scene or a copy creates
/// together has its Awake before any of them starts);</item>
/// <item><see cref="OnEnable"/> each time it becomes active and enabled;</item>
/// <item><see cref="Start"/> once, at the frame's next start point (before the fixed steps, or before Update);</item>
/// <item>each frame, while active and enabled: <c>IFixedUpdate</c> at every fixed step (then the physics step and its
/// contact handlers), <c>IUpdate</c>, <c>ILateUpdate</c>;</item>
/// <item><see cref="OnDisable"/> when it stops running (deactivated, disabled or destroyed);</item>
/// <item><see cref="OnDestroy"/> once, at the end of the frame in which it or its object was destroyed
/// (destruction is deferred: <see cref="IsAlive"/> is false at once, the update lists skip it).</item>
/// </list>
/// An exception in a hook is logged with the component and the frame goes on (rethrown under strict exceptions,
/// as every test host runs). docs/ARCHITECTURE.md, "Objects and their lifecycle", tells the rest.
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
