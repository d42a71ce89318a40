namespace Tovask.Scripts.Systems.PubSubSystem;

/// <summary>
/// The process-wide typed event bus: the record type is the topic, handlers run at once in the
/// order they were added. No queue, no history: an event nobody listens to is lost.
/// Routine listeners let a timed routine wait, frame by frame, until a type is signalled.
/// </summary>
public static class PubSubManager
{
    private static readonly Dictionary<Type, Delegate> parameterizedSubscribers = new();
    private static readonly Dictionary<Type, Action> nonParameterizedSubscribers = new();
    private static PubSubManagerBehaviour? routinesManager;

    /// <summary>Per event type, the handlers taking the record; an entry exists only while it has handlers.</summary>
    public static IReadOnlyDictionary<Type, Delegate> ParameterizedSubscribers => parameterizedSubscribers;

    /// <summary>Per event type, the handlers that are only told the event happened.</summary>
    public static IReadOnlyDictionary<Type, Action> NonParameterizedSubscribers => nonParameterizedSubscribers;

    public static PubSubManagerBehaviour? RoutinesManager => routinesManager;

    [Utilities.InvokeOnAppLaunch]
    public static void Initialize()
    {
        routinesManager = TovaskCore.InitializeManagerBehaviour<PubSubManagerBehaviour>();
    }

    public static void RegisterListener<T>(ParameterizedAction<T> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        parameterizedSubscribers[typeof(T)] = parameterizedSubscribers.TryGetValue(typeof(T), out var list)
            ? Delegate.Combine(list, action)
            : action;
    }

    public static void RegisterListener<T>(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        nonParameterizedSubscribers[typeof(T)] = nonParameterizedSubscribers.TryGetValue(typeof(T), out var list)
            ? list + action
            : action;
    }

    /// <summary>Removes the last occurrence of <paramref name="action"/>; the type's entry goes with its last handler.</summary>
    public static void UnregisterListener<T>(ParameterizedAction<T> action)
    {
        if (action is null || !parameterizedSubscribers.TryGetValue(typeof(T), out var list)) return;
        var rest = Delegate.Remove(list, action);
        if (rest is null) parameterizedSubscribers.Remove(typeof(T));
        else parameterizedSubscribers[typeof(T)] = rest;
    }

    public static void UnregisterListener<T>(Action action)
    {
        if (action is null || !nonParameterizedSubscribers.TryGetValue(typeof(T), out var list)) return;
        var rest = list - action;
        if (rest is null) nonParameterizedSubscribers.Remove(typeof(T));
        else nonParameterizedSubscribers[typeof(T)] = rest;
    }

    /// <summary>Calls every handler taking the record, then every handler without argument. A handler's failure reaches the publisher.</summary>
    public static void Publish<T>(T eventToPublish)
    {
        if (parameterizedSubscribers.TryGetValue(typeof(T), out var withRecord))
            ((ParameterizedAction<T>)withRecord)(eventToPublish);
        if (nonParameterizedSubscribers.TryGetValue(typeof(T), out var plain))
            plain();
    }

    /// <summary>A running routine that ends at the first check after the next <see cref="PublishRoutineEvent{T}"/>; yield it to wait.</summary>
    public static Routine RegisterRoutineListener<T>() => RequireRoutinesManager().RegisterListener<T>();

    public static void PublishRoutineEvent<T>() => RequireRoutinesManager().PublishEvent<T>();

    private static PubSubManagerBehaviour RequireRoutinesManager() =>
        routinesManager is { IsAlive: true } m
            ? m
            : throw new InvalidOperationException("The event bus has no routine component yet: TovaskCore.Initialize must run PubSubManager.Initialize first.");

    internal static void ResetForNewProcess()
    {
        parameterizedSubscribers.Clear();
        nonParameterizedSubscribers.Clear();
        routinesManager = null;
    }
}
