/*
 * Finds a parameterless instance method by name through reflection, public or not, binds it to the
 * target component and keeps the delegate, so later calls skip the lookup while the target stays
 * the same. A missing method throws.
 */
using System.Reflection;
using Engine.Core;

namespace Engine.UI;

/// <summary>A listener stored as data (component and method name), so copies of a template call their own components.</summary>
[DesignerRecord]
public sealed class PersistentCall
{
    public PersistentCall() { }

    public PersistentCall(Component target, string method)
    {
        Target = target;
        Method = method;
    }

    public Component? Target;
    public string Method = string.Empty;
    private Action? bound;
    private Component? boundTo;

    internal void Invoke()
    {
        if (Target is null || !Target.IsAlive) return;
        // A delegate stays tied to the component it was made for, so another Target needs a new
        // lookup.
        if (bound is null || !ReferenceEquals(boundTo, Target))
        {
            var m = Target.GetType().GetMethod(Method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
                ?? throw new InvalidOperationException($"{Target.GetType().Name} on '{Target.Name}' has no method {Method}() to call.");
            bound = m.CreateDelegate<Action>(Target);
            boundTo = Target;
        }
        bound();
    }
}
