using Engine.Core;

namespace Engine.UI;

/// <summary>
/// A click (or other) notification. Persistent listeners (a component and a method name) are
/// part of the design and follow copies; listeners added in code belong to this instance only.
/// </summary>
[DesignerRecord]
public sealed class UIEvent
{
    private readonly List<PersistentCall> persistent = new();
    private Action[] listeners = Array.Empty<Action>();
    private int count;

    public int ListenerCount => count + persistent.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (count == listeners.Length) Array.Resize(ref listeners, Math.Max(4, count * 2));
        listeners[count++] = listener;
    }

    public void RemoveListener(Action listener)
    {
        for (int i = 0; i < count; i++)
            if (listeners[i] == listener)
            {
                // Copy on write, so an Invoke in progress keeps its own view.
                var next = new Action[listeners.Length];
                Array.Copy(listeners, next, i);
                Array.Copy(listeners, i + 1, next, i, count - i - 1);
                listeners = next;
                count--;
                return;
            }
    }

    public void RemoveAllListeners()
    {
        listeners = Array.Empty<Action>();
        count = 0;
    }

    /// <summary>Binds a public or private parameterless method of a component by name.</summary>
    public void AddPersistentListener(Component target, string method)
    {
        ArgumentNullException.ThrowIfNull(target);
        persistent.Add(new PersistentCall(target, method));
    }

    /// <summary>Calls the persistent listeners, then the code ones, in the order they were added.</summary>
    public void Invoke()
    {
        for (int i = 0; i < persistent.Count; i++) persistent[i].Invoke();
        // A listener may remove itself or others while running; iterate a stable length.
        var snapshot = listeners;
        int n = count;
        for (int i = 0; i < n && i < snapshot.Length; i++) snapshot[i]?.Invoke();
    }

    /// <summary>Drops the code listeners copied along with a template (they belong to the original).</summary>
    internal void ForgetCodeListeners()
    {
        listeners = Array.Empty<Action>();
        count = 0;
    }
}
