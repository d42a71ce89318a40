using System.Collections;

namespace Tovask.Scripts.Systems.PubSubSystem;

/// <summary>The bus's per-frame part: counters of routines waiting per event type, and the waiting routines.</summary>
public sealed class PubSubManagerBehaviour : Behaviour
{
    private readonly Dictionary<Type, int> events = new();

    /// <summary>Waiting counter of <typeparamref name="T"/>, or null when no routine ever waited on it.</summary>
    public int? WaitingCounter<T>() => events.TryGetValue(typeof(T), out var c) ? c : null;

    /// <summary>Counts one more waiter (so a fresh routine waits at least one frame) and starts its routine.</summary>
    public Routine RegisterListener<T>()
    {
        events[typeof(T)] = events.TryGetValue(typeof(T), out var c) ? c + 1 : 1;
        return StartRoutine(WaitForEventRoutine<T>());
    }

    /// <summary>Releases every routine waiting on <typeparamref name="T"/> at its next check; a type nobody waited on leaves no trace.</summary>
    public void PublishEvent<T>()
    {
        if (events.ContainsKey(typeof(T))) events[typeof(T)] = 0;
    }

    private IEnumerator WaitForEventRoutine<T>()
    {
        while (true)
        {
            if (events.TryGetValue(typeof(T), out var c) && c <= 0) yield break;
            yield return null;
        }
    }
}
