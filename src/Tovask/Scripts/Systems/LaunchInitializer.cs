namespace Tovask.Scripts.Systems;

/// <summary>One entry of the launch registry: the declaring class, its initializer and the classes it depends on.</summary>
public sealed record LaunchInitializer(Type DeclaringClass, Action Invoke, IReadOnlyList<Type> Dependencies)
{
    public string Name => DeclaringClass.Name;

    /// <summary>True when this entry must run after <paramref name="other"/>.</summary>
    public bool DependsOn(LaunchInitializer other)
    {
        for (int i = 0; i < Dependencies.Count; i++)
            if (Dependencies[i] == other.DeclaringClass) return true;
        return false;
    }

    public override string ToString() => Name;
}
